using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Platform;

/// <summary>Quitting and releasing what nothing uses any more.</summary>
public static class Application
{
    /// <summary>Raised by <see cref="ReleaseUnusedAssets"/>: caches (textures, decoded sounds) drop what no live object holds.</summary>
    public static event Action? ReleasingUnusedAssets;

    /// <summary>Ends the run after this frame (the background hook runs, settings are saved).</summary>
    public static void Quit(int exitCode = 0)
    {
        Log.Info("Application: quit");
        Runtime.Current.RequestQuit(exitCode);
    }

    /// <summary>
    /// Drops what nothing uses any more: bundles forget copies that were destroyed, caches release their
    /// unused entries, and the garbage collector is asked (without blocking) to reclaim the memory.
    /// </summary>
    public static void ReleaseUnusedAssets()
    {
        Bundle.ReleaseUnused();
        try { ReleasingUnusedAssets?.Invoke(); }
        catch (Exception ex) { Log.Error("Application.ReleaseUnusedAssets: a listener failed: " + ex); }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
    }
}
