using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Routines;

namespace Brennik.App.Content;

/// <summary>
/// Checks an arrived file against its checksum through <see cref="FileChecksum.Check"/> (a mismatch
/// deletes it). A file whose digest was computed while it streamed is judged by that digest at once,
/// without reading it again. Otherwise small files are checked at once; large ones on a worker thread,
/// so the window keeps drawing: the check only reads the file and logs, which is safe there. The lines of our own name the
/// final path, which is what the user and the package list know; the check's own lines name the file it read.
/// </summary>
public sealed class FileCheck : IAsyncOperation
{
    /// <summary>Files up to this size are checked within the frame; larger ones on a worker thread.</summary>
    public const long SyncCheckLimit = 4 * 1024 * 1024;

    readonly string shownPath;
    readonly Task<bool>? work;
    bool done;

    public FileCheck(string path, string expected, string shownPath, Runtime? runtime, string? streamedMd5 = null)
    {
        this.shownPath = shownPath;
        if (streamedMd5 != null) Finish(CheckStreamed(path, expected, streamedMd5));
        else if (FileLength(path) > SyncCheckLimit)
        {
            // Released by the worker itself: the routine that polls this may be stopped (its
            // component destroyed) before it sees the check end.
            var outside = runtime?.BeginOutsideWork();
            work = Task.Run(() =>
            {
                try { return Check(path, expected); }
                finally { outside?.Dispose(); }
            });
        }
        else Finish(Check(path, expected));
    }

    public bool Matched { get; private set; }

    public bool IsDone
    {
        get
        {
            if (!done && work != null && work.IsCompleted) Finish(work.Result);
            return done;
        }
    }

    void Finish(bool matched)
    {
        done = true;
        Matched = matched;
        if (!matched) Log.Warning("SaveAndCheckFile: " + shownPath + " - checksum check failed");
    }

    static bool CheckStreamed(string path, string expected, string digest)
    {
        if (File.Exists(path)) return FileChecksum.CheckDigest(path, expected, digest, deleteOnError: true);
        Log.Error("Game.CheckFile: " + path + " - file not exists");
        return false;
    }

    static bool Check(string path, string expected)
    {
        try { return FileChecksum.Check(path, expected, deleteOnError: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An I/O error is a failed attempt like any other; the next one starts over.
            Log.Error("SaveAndCheckFile: cannot check " + path + ": " + ex.Message);
            return false;
        }
    }

    internal static long FileLength(string path)
    {
        try { return File.Exists(path) ? new FileInfo(path).Length : 0; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
    }
}
