using System.Security.Cryptography;

namespace Brennik.App.Content;

/// <summary>
/// The checksum the catalogue gives for every file: Base64 of the file's MD5 digest. The file is read
/// in blocks, so a large video costs no more memory than a small icon.
/// </summary>
public static class FileChecksum
{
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
}
