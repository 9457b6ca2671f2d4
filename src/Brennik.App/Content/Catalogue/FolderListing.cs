namespace Brennik.App.Content;

/// <summary>
/// The local files as one merge sees them: each package folder is listed once, on first use, with every
/// file's size and time, instead of one file test (and one more for the checksum record) per listed
/// file. Checksums come from <see cref="FileRecords"/> (or its worker view) as before, given the listed
/// size and time. Lives for one merge only: the disk may change after it.
/// </summary>
public sealed class FolderListing : ILocalFiles
{
    static readonly StringComparer Names = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    readonly IRecordedFiles records;
    readonly Dictionary<string, Dictionary<string, (long Size, long Ticks)>?> folders = new(StringComparer.Ordinal);

    public FolderListing(IRecordedFiles records) => this.records = records;

    /// <summary>Package folders listed so far (for tests).</summary>
    public int FoldersListed => folders.Count;

    public bool Exists(string package, string file)
    {
        if (!IsPlain(file)) return records.Exists(package, file);
        return Listing(package)?.ContainsKey(file) == true;
    }

    public string? ChecksumOf(string package, string file)
    {
        if (!IsPlain(file)) return records.ChecksumOf(package, file);
        if (Listing(package) is not { } listing || !listing.TryGetValue(file, out var stat)) return null;
        return records.ChecksumOf(package, file, Paths.GetSavePath(package + "/" + file), stat.Size, stat.Ticks);
    }

    // A name with a folder in it, or one the data folder refuses, is asked of the records as before.
    static bool IsPlain(string file) => PathSegment.IsPlain(file);

    Dictionary<string, (long Size, long Ticks)>? Listing(string package)
    {
        if (folders.TryGetValue(package, out var known)) return known;
        Dictionary<string, (long Size, long Ticks)>? listing = null;
        string folder = PathSegment.IsPlain(package) ? Paths.GetSavePath(package) : "";
        if (folder.Length > 0)
        {
            try
            {
                var dir = new DirectoryInfo(folder);
                if (dir.Exists)
                {
                    listing = new Dictionary<string, (long Size, long Ticks)>(Names);
                    foreach (var f in dir.EnumerateFiles()) listing[f.Name] = (f.Length, f.LastWriteTimeUtc.Ticks);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder holds no usable copies; its files are fetched again.
                listing = null;
            }
        }
        folders[package] = listing;
        return listing;
    }
}
