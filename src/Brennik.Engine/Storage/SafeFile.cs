using Brennik.Engine.Logging;

namespace Brennik.Engine.Storage;

/// <summary>
/// The one way to replace a file of user data: the bytes go to a temporary name beside the target, are
/// flushed to the disk, and the temporary file is renamed over the target. A crash or a failed write at
/// any point leaves either the old file or the new one whole, never a mix; a failure deletes the
/// temporary file. Readers call <see cref="DeleteLeftover"/> before reading, since a temporary file that
/// survived a crash is incomplete by definition.
/// </summary>
public static class SafeFile
{
    /// <summary>Appended to the target's name for the temporary file (same folder, so the rename never crosses disks).</summary>
    public const string TempSuffix = ".tmp";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts into the stream; creates the
    /// folder when missing. Returns false with <paramref name="error"/> when the disk refused (the target is
    /// left as it was). An exception of <paramref name="write"/> other than an input/output one still
    /// removes the temporary file, then goes on to the caller.
    /// </summary>
    public static bool TryWrite(string path, Action<Stream> write, out string? error)
    {
        string temp = TempPathFor(path);
        bool moved = false;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            WriteFlushed(temp, write);
            File.Move(temp, path, overwrite: true);
            moved = true;
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = "cannot write " + path + ": " + ex.Message;
            return false;
        }
        finally
        {
            if (!moved) TryDelete(temp);
        }
    }

    /// <summary>
    /// Writes a new file at <paramref name="path"/> (the temporary file of a replacement) with what
    /// <paramref name="write"/> puts into the stream, and flushes it to the disk before it returns, so a
    /// rename that puts it in place has nothing left to write; the disk's write-back starts while it is
    /// still written (<see cref="WriteBackStream"/>). Throws when the disk refuses.
    /// </summary>
    public static void WriteFlushed(string path, Action<Stream> write)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        write(new WriteBackStream(file));
        file.Flush(flushToDisk: true);
    }

    /// <inheritdoc cref="TryWrite(string, Action{Stream}, out string?)"/>
    public static bool TryWrite(string path, byte[] bytes, out string? error) =>
        TryWrite(path, stream => stream.Write(bytes), out error);

    /// <summary>Deletes the temporary file a crash may have left beside <paramref name="path"/>; never throws.</summary>
    public static void DeleteLeftover(string path)
    {
        string temp = TempPathFor(path);
        if (File.Exists(temp) && TryDelete(temp)) Log.Info("SafeFile: removed the unfinished " + temp);
    }

    static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
