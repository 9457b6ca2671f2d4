namespace Brennik.App.Content;

/// <summary>
/// What the list merge may know about the device: whether a package's file has a local copy below the
/// data folder, and which checksum its bytes have. The merge asks nothing else of the disk, so it runs
/// the same against the real folder (<see cref="FileRecords"/>), a snapshot taken before it started,
/// or no files at all.
/// </summary>
public interface ILocalFiles
{
    bool Exists(string package, string file);

    /// <summary>The checksum of the local copy's bytes ("" when unreadable); null when this view does not know bytes, only names.</summary>
    string? ChecksumOf(string package, string file) => null;
}

/// <summary>Local files with recorded checksums, asked for a file whose size and time a folder listing already gave.</summary>
public interface IRecordedFiles : ILocalFiles
{
    string? ChecksumOf(string package, string file, string path, long size, long ticks);

    /// <summary>
    /// The recorded checksum of a file of that size and time, when a record fits: nothing is read,
    /// recorded or logged, so workers may ask this at the same time while nobody changes the records.
    /// False where <see cref="ChecksumOf(string, string, string, long, long)"/> would have to read the file.
    /// </summary>
    bool TryRecorded(string package, string file, long size, long ticks, out string checksum)
    {
        checksum = "";
        return false;
    }
}

/// <summary>How a local copy stands against the checksum a list gives for the file.</summary>
public enum LocalCopy
{
    /// <summary>No file at its place.</summary>
    None,
    /// <summary>The file's bytes have the listed checksum.</summary>
    Matches,
    /// <summary>A file is there, and the view knows names only (a snapshot of names, a tool without a device).</summary>
    Present,
    /// <summary>A file whose bytes are another version.</summary>
    Other,
}

public static class LocalCopies
{
    public static LocalCopy Of(this ILocalFiles files, string package, string file, string checksum)
    {
        if (!files.Exists(package, file)) return LocalCopy.None;
        string? sum = files.ChecksumOf(package, file);
        if (sum == null) return LocalCopy.Present;
        return string.Equals(sum, checksum, StringComparison.Ordinal) ? LocalCopy.Matches : LocalCopy.Other;
    }
}
