using Brennik.Engine.Routines;

namespace Brennik.Engine.Platform;

/// <summary>A picture being written to the pictures folder; done on the main thread.</summary>
public sealed class PictureSaveOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }

    /// <summary>The file written, or null while writing and after a failure.</summary>
    public string? Path { get; private set; }

    public string? Error { get; private set; }

    public event Action<PictureSaveOperation>? Completed;

    internal void Complete(string? path, string? error)
    {
        Path = path;
        Error = path == null ? error ?? "not saved" : null;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Logging.Log.Error("ScreenCapture: a save listener failed: " + ex); }
    }
}
