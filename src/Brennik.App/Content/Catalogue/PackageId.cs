namespace Brennik.App.Content;

/// <summary>
/// Which package ids the app takes. An id becomes a folder at the top of the data folder, beside the
/// app's own files and folders; a package folder named like one of them would block that file for good
/// (settings never saved again, no log written) or mix package files into the app's own. Rather than
/// list every name to avoid, an id is built from a small set of characters that none of the app's own
/// names can take: letters, digits, "_" and "-", beginning with a letter or digit. The app's files all
/// carry a dot (an extension, or a leading dot for its folders: see <see cref="PartialFiles"/>), so no id
/// can name one; the few dotless names the app keeps are in <see cref="ReservedNames"/> and <see cref="ReservedPrefixes"/>.
/// </summary>
public static class PackageId
{
    /// <summary>Longest id taken (a folder name must stay well inside the file system's 255 bytes).</summary>
    public const int MaxLength = 100;

    /// <summary>
    /// Dotless files and folders the app keeps at the top of its data folder: the built sample tree of
    /// the embedded content server, the news pictures. A new one must be added here (a test walks the
    /// names the app writes).
    /// </summary>
    public static readonly IReadOnlyList<string> ReservedNames = ["content-cache", Browser.NewsSystem.PictureFolder];

    /// <summary>Beginnings of dotless names the app keeps, one per language: the saved news list ("news_de").</summary>
    public static readonly IReadOnlyList<string> ReservedPrefixes = ["news_"];

    /// <summary>Null when <paramref name="id"/> may be a package id, else why not.</summary>
    public static string? Refusal(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "the id is empty";
        if (id.Length > MaxLength) return "the id is longer than " + MaxLength + " characters";
        if (!char.IsLetterOrDigit(id[0])) return "the id does not begin with a letter or digit";
        foreach (char c in id)
            if (!char.IsLetterOrDigit(c) && c != '_' && c != '-') return "the id holds '" + c + "', not a letter, digit, '_' or '-'";
        // Asked for every package line a merge reads: by index, as a foreach over the lists' interface
        // would make two enumerator objects per line (20,000 for a catalogue of 10,000 packages).
        for (int i = 0; i < ReservedNames.Count; i++)
            if (string.Equals(id, ReservedNames[i], StringComparison.OrdinalIgnoreCase)) return "the id '" + id + "' is the name of one of the app's own files";
        for (int i = 0; i < ReservedPrefixes.Count; i++)
            if (id.StartsWith(ReservedPrefixes[i], StringComparison.OrdinalIgnoreCase)) return "the id '" + id + "' is named like one of the app's own files";
        return null;
    }

    public static bool IsAllowed(string? id) => Refusal(id) == null;
}
