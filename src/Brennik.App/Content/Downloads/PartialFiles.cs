using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// Where a file is written while it arrives: in a folder of the queue's own beside the package folders,
/// named by a short hash of the target's package and file name, the queue entry's number and
/// <see cref="Suffix"/>. No catalogue name can be one of these (the folder's name starts with a dot, which
/// no package id may), every name fits the file system whatever the target's length, two targets never
/// share one, and a restart can tell which target a leftover belonged to. The folder sits in the data
/// folder, on the same file system as the targets, so the move into place is one rename.
/// </summary>
public static class PartialFiles
{
    /// <summary>The folder's name, directly in the data folder.</summary>
    public const string FolderName = ".downloads";

    /// <summary>The last part of every name in the folder.</summary>
    public const string Suffix = ".download";

    /// <summary>The last part of a deleted file's name while a worker unlinks it (see <see cref="FileLane"/>).</summary>
    public const string TrashSuffix = ".trash";

    const int HashChars = 16;

    /// <summary>The folder for a target at DATA/package/file: DATA/.downloads.</summary>
    public static string FolderFor(string target)
    {
        string? packageFolder = Path.GetDirectoryName(target);
        string? data = string.IsNullOrEmpty(packageFolder) ? null : Path.GetDirectoryName(packageFolder);
        return Path.Combine(data ?? packageFolder ?? "", FolderName);
    }

    /// <summary>The temporary file of queue entry <paramref name="serial"/> for <paramref name="target"/>.</summary>
    public static string PathFor(string target, long serial) =>
        Path.Combine(FolderFor(target), HashOf(target) + "." + serial.ToString(CultureInfo.InvariantCulture) + Suffix);

    /// <summary>A trash name for <paramref name="path"/>, unique by <paramref name="serial"/>, in the same folder as the temporary files.</summary>
    public static string TrashPathFor(string path, long serial) =>
        Path.Combine(FolderFor(path), HashOf(path) + "." + serial.ToString(CultureInfo.InvariantCulture) + TrashSuffix);

    /// <summary>The hash part of the names for <paramref name="target"/>: of "package/file", so it does not change with the data folder's place.</summary>
    public static string HashOf(string target)
    {
        string file = Path.GetFileName(target);
        string package = Path.GetFileName(Path.GetDirectoryName(target) ?? "");
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(package + "/" + file));
        return Convert.ToHexStringLower(digest, 0, HashChars / 2);
    }

    /// <summary>Whether <paramref name="fileName"/> has the form of the queue's temporary names.</summary>
    public static bool IsPartialName(string fileName) => HasForm(fileName, Suffix);

    /// <summary>Whether <paramref name="fileName"/> has the form of the trash names.</summary>
    public static bool IsTrashName(string fileName) => HasForm(fileName, TrashSuffix);

    static bool HasForm(string fileName, string suffix)
    {
        if (!fileName.EndsWith(suffix, StringComparison.Ordinal) || fileName.Length < HashChars + 2 + suffix.Length) return false;
        for (int i = 0; i < HashChars; i++)
            if (!char.IsAsciiHexDigitLower(fileName[i])) return false;
        if (fileName[HashChars] != '.') return false;
        int end = fileName.Length - suffix.Length;
        for (int i = HashChars + 1; i < end; i++)
            if (!char.IsAsciiDigit(fileName[i])) return false;
        return true;
    }

    /// <summary>
    /// Removes the temporary and trash files that a crash or kill left below <paramref name="dataFolder"/>.
    /// Only names of the queue's forms in the queue's folder go; nothing in a package folder is touched.
    /// The names are free when this returns (a large file is renamed to a trash name); the unlinks of
    /// large files run on the <see cref="FileLane"/>.
    /// </summary>
    public static void RemoveLeftovers(string dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder)) return;
        string folder = Path.Combine(dataFolder, FolderName);
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string file in Directory.GetFiles(folder))
            {
                string name = Path.GetFileName(file);
                if (IsTrashName(name))
                {
                    FileLane.DeleteLater(file);
                    Log.Info("Downloader: removed deleted file " + file);
                    continue;
                }
                if (!IsPartialName(name)) continue;
                FileLane.Delete(file);
                Log.Info("Downloader: removed unfinished download " + file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Downloader: cannot look for unfinished downloads in " + folder + ": " + ex.Message);
        }
    }
}
