namespace Brennik.App.Content;

/// <summary>
/// The local files as one merge sees them: each package folder is listed once, on first use, with every
/// file's size and time, instead of one file test (and one more for the checksum record) per listed
/// file. Checksums come from <see cref="FileRecords"/> (or its worker view) as before, given the listed
/// size and time. Lives for one merge only: the disk may change after it.
/// <para>
/// One thread at a time. A merge that reads its lines on several workers gives each its own view
/// (<see cref="ForWorker"/>): it shares the data folder's top listing, lists its own package folders, and
/// answers only what needs no change anywhere (a checksum from a record that fits); for anything else
/// it says it is unsure (<see cref="TakeUnsure"/>) and that package is merged again here, on one thread.
/// </para>
/// </summary>
public sealed class FolderListing : ILocalFiles
{
    static readonly StringComparer Names = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    readonly IRecordedFiles records;
    readonly Dictionary<string, Dictionary<string, (long Size, long Ticks)>?> folders = new(StringComparer.Ordinal);
    // The folders at the top of the data folder, listed once: most listed packages have no folder yet
    // (nothing fetched), and a name not in here needs no look of its own. A worker's view shares the set
    // of the listing it came from, which nobody changes once listed.
    HashSet<string>? topFolders;
    bool topListed;
    // A worker's view: the data folder as it was when the view was made (the path cache of Paths is one
    // thread's), and whether an answer needed more than reading.
    readonly string? workerRoot;
    bool unsure;

    public FolderListing(IRecordedFiles records) => this.records = records;

    FolderListing(IRecordedFiles records, HashSet<string>? topFolders, string root)
    {
        this.records = records;
        this.topFolders = topFolders;
        topListed = true;
        workerRoot = root;
    }

    /// <summary>Package folders listed so far (for tests): those the data folder's top listing has.</summary>
    public int FoldersListed => folders.Count;

    /// <summary>
    /// A view for one worker of a merge, made on the thread that owns this listing (which lists the data
    /// folder's top first), or on a worker from another worker's view (which only reads what they share).
    /// While the workers run, nobody may change the records behind it.
    /// </summary>
    internal FolderListing ForWorker()
    {
        ListTop();
        return new FolderListing(records, topFolders, workerRoot ?? Paths.persistentDataPath);
    }

    /// <summary>Whether an answer since the last call was a guess (a worker's view only): the caller must ask again on one thread.</summary>
    internal bool TakeUnsure()
    {
        bool was = unsure;
        unsure = false;
        return was;
    }

    public bool Exists(string package, string file)
    {
        if (!IsPlain(file))
        {
            if (workerRoot == null) return records.Exists(package, file);
            unsure = true;
            return false;
        }
        return Listing(package)?.ContainsKey(file) == true;
    }

    public string? ChecksumOf(string package, string file)
    {
        if (!IsPlain(file))
        {
            if (workerRoot == null) return records.ChecksumOf(package, file);
            unsure = true;
            return "";
        }
        if (Listing(package) is not { } listing || !listing.TryGetValue(file, out var stat)) return null;
        if (workerRoot == null) return records.ChecksumOf(package, file, Paths.GetSavePath(package + "/" + file), stat.Size, stat.Ticks);
        // Reading the file, recording it or starting a read on a worker is left to the merge on one thread.
        if (records.TryRecorded(package, file, stat.Size, stat.Ticks, out string sum)) return sum;
        unsure = true;
        return "";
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
        // A plain name is its own path below the data folder, as Paths.GetSavePath joins it.
        string folder = workerRoot != null ? Path.Join(workerRoot, package) : Paths.GetSavePath(package);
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
        ListTop();
        return topFolders == null || topFolders.Contains(package);
    }

    void ListTop()
    {
        if (topListed) return;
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
}
