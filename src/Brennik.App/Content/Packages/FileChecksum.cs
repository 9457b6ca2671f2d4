using System.Security.Cryptography;
using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// The checksum the catalogue gives for every file: Base64 of the file's MD5 digest. The file is read
/// in blocks, so a large video costs no more memory than a small icon.
/// </summary>
public static class FileChecksum
{
    /// <summary>The checksum of a file holding <paramref name="text"/> in UTF-8 (tools and tests).</summary>
    public static string Md5Base64Of(string text) => Convert.ToBase64String(MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>The checksum of an empty file.</summary>
    public static readonly string EmptyMd5Base64 = Convert.ToBase64String(MD5.HashData(ReadOnlySpan<byte>.Empty));

    /// <summary>The Base64 MD5 of the file at <paramref name="path"/>, or null when it cannot be read.</summary>
    public static string? Md5Base64(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
            return Convert.ToBase64String(MD5.HashData(stream));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether the file exists and its Base64 MD5 equals <paramref name="checksum"/> exactly.</summary>
    public static bool Matches(string path, string checksum) =>
        !string.IsNullOrEmpty(checksum) && Md5Base64(path) == checksum;

    /// <summary>
    /// Whether the file exists and its MD5 (Base64) equals <paramref name="expected"/> exactly, with a log
    /// line for each way it fails. A mismatch deletes the file when asked; a file that cannot be read fails
    /// the check and is kept (unreadable is not the same as wrong).
    /// </summary>
    public static bool Check(string path, string expected, bool deleteOnError)
    {
        if (!File.Exists(path))
        {
            Log.Error("Game.CheckFile: " + path + " - file not exists");
            return false;
        }
        string? actual = Md5Base64(path);
        if (actual == null)
        {
            Log.Error("Game.CheckFile: " + path + " - file not readable");
            return false;
        }
        return CheckDigest(path, expected, actual, deleteOnError);
    }

    /// <summary>
    /// The same verdict for a digest computed elsewhere (while the file was written): equal to
    /// <paramref name="expected"/> exactly, or logged and, when asked, the file deleted.
    /// </summary>
    public static bool CheckDigest(string path, string expected, string actual, bool deleteOnError)
    {
        if (!string.Equals(actual, expected, StringComparison.Ordinal))
        {
            Log.Error("Game.CheckFile: " + path + " hash values not equal \"" + expected + "\" \"" + actual + "\"");
            if (deleteOnError)
            {
                try { File.Delete(path); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The check has failed either way; a file that cannot be removed stays and is checked again next time.
                    Log.Error("Game.CheckFile: cannot delete " + path + ": " + ex.Message);
                }
            }
            return false;
        }
        return true;
    }
}
