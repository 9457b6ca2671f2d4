using Brennik.Engine.Logging;
using Brennik.Engine.Routines;

namespace Brennik.Engine.Content;

/// <summary>A bundle being loaded; yield it from a routine, or listen to <see cref="Completed"/> (main thread).</summary>
public sealed class BundleLoadOperation : IAsyncOperation
{
    internal BundleLoadOperation(string path) => Path = path;

    public string Path { get; }

    /// <summary>True once the load has ended; set on the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded bundle, or null while loading and after a failure.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    public event Action<BundleLoadOperation>? Completed;

    internal void Complete(Bundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = bundle == null ? error ?? "the bundle did not load" : null;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Error("Bundle load of " + Path + ": a completion listener failed: " + ex); }
    }
}
