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
    // The folders at the top of the data folder, listed once: most listed packages have no folder yet
    // (nothing fetched), and a name not in here needs no look of its own.
    HashSet<string>? topFolders;
    bool topListed;

    public FolderListing(IRecordedFiles records) => this.records = records;

    /// <summary>Package folders listed so far (for tests): those the data folder's top listing has.</summary>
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

    // A merge asks for a package's files one after the other: the last answer is kept at hand.
    string? lastPackage;
    Dictionary<string, (long Size, long Ticks)>? lastListing;

    Dictionary<string, (long Size, long Ticks)>? Listing(string package)
    {
        if (ReferenceEquals(package, lastPackage)) return lastListing;
        lastListing = Find(package);
        lastPackage = package;
        return lastListing;
    }

    Dictionary<string, (long Size, long Ticks)>? Find(string package)
    {
        // A package without a folder in the top listing has no files: nothing to list or to remember.
        if (!PathSegment.IsPlain(package) || !MayExist(package)) return null;
        if (folders.TryGetValue(package, out var known)) return known;
        Dictionary<string, (long Size, long Ticks)>? listing = null;
        string folder = Paths.GetSavePath(package);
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

    /// <summary>False when the data folder's listing has no folder <paramref name="package"/>; true when it has, or could not be listed.</summary>
    bool MayExist(string package)
    {
        if (!topListed)
        {
            topListed = true;
            try
            {
                string top = Paths.persistentDataPath;
                var root = top.Length > 0 ? new DirectoryInfo(top) : null;
                if (root != null && root.Exists)
                {
                    topFolders = new HashSet<string>(Names);
                    foreach (var d in root.EnumerateDirectories()) topFolders.Add(d.Name);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                topFolders = null;
            }
        }
        return topFolders == null || topFolders.Contains(package);
    }
}
