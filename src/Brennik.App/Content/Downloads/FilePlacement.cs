using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// Puts a checked file at its place in one rename over whatever is there: until that moment an older
/// copy stays usable, and after it the new one is whole. A kill at any point leaves one of the two.
/// </summary>
public static class FilePlacement
{
    /// <summary>Moves <paramref name="checkedFile"/> to <paramref name="target"/>; false (and the file removed) when that fails.</summary>
    public static bool MoveIntoPlace(string checkedFile, string target)
    {
        try
        {
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.Move(checkedFile, target, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SaveAndCheckFile: " + target + " - cannot move into place: " + ex.Message);
            FileDownloadHandler.DeleteFile(checkedFile);
            return false;
        }
    }

    /// <summary>Writes the file's data out to the disk (a worker's step before a rename); a failure only logs.</summary>
    public static void FlushToDisk(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            file.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("FilePlacement: cannot flush " + path + ": " + ex.Message);
        }
    }
}
