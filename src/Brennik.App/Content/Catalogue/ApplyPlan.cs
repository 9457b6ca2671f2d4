namespace Brennik.App.Content;

/// <summary>
/// How the records of a merge map onto the live objects of the catalogue the merge started from, by
/// position, and everything about applying it that needs no change of a live object: which package,
/// section and file takes over each merged one, which object each file to delete is, which packages
/// the merge left exactly as they are, the package list and each section's packages as they will be.
/// Made where the merge ran (on a worker for a server update or the saved copy at start), so the main
/// thread only writes what changed (see <see cref="PackageList.Apply"/>): an update that changes a few
/// games costs the main thread a few games' work, whatever the size of the catalogue.
/// <para>
/// A plan holds for the catalogue as it was when the plan's merge began: <see cref="Changes"/> is the
/// catalogue's change count then, and a plan whose count is not the current one is made again.
/// </para>
/// </summary>
internal sealed class ApplyPlan
{
    /// <summary>Per merged package: the index of the package taking it over, or -1 for a new one.</summary>
    public required int[] Packages { get; init; }

    /// <summary>
    /// Per merged file of a package that has a live one of its id (package by package, part by part, from
    /// <see cref="FirstFile"/>): the live file taking it over, or null. A package without one (a new id) has
    /// no entries: each of its files is new.
    /// </summary>
    public required PackageResource?[] Files { get; init; }

    /// <summary>Per merged package: the index in <see cref="Files"/> of its first file, or -1 when it has none there (a new id).</summary>
    public required int[] FirstFile { get; init; }

    /// <summary>Per entry of <see cref="ListMergeResult.FilesToDelete"/>: the live file, or null when no record holds it.</summary>
    public required PackageResource?[] Dropped { get; init; }

    /// <summary>Per merged section: the index of the section taking it over, or -1.</summary>
    public required int[] Sections { get; init; }

    /// <summary>
    /// Per merged package: the object that is that package once applied: the package taking it over, or
    /// (a new one) the merged record itself, which nobody holds yet.
    /// </summary>
    public required PackageData[] Next { get; init; }

    /// <summary>
    /// Each id's first place in <see cref="Next"/>: the package list's index once applied
    /// (<see cref="PackageList.GetPackage"/>); null when the plan was asked to leave it to the first lookup.
    /// </summary>
    public required Dictionary<string, int>? ById { get; init; }

    /// <summary>
    /// Per merged package: true when applying it writes nothing: the package taking it over already holds
    /// exactly the merged data, parts and files, or a new package's record is adopted with files of its own only.
    /// </summary>
    public required bool[] Unchanged { get; init; }

    /// <summary>
    /// Per merged package: true when the package taking it over has the merged parts with the same file
    /// objects in the same order, so only fields change (<see cref="SameFiles"/> says which files' fields).
    /// </summary>
    public required bool[] SameShape { get; init; }

    /// <summary>Per entry of <see cref="Files"/>: true when the file taking it over already holds the merged data.</summary>
    public required bool[] SameFiles { get; init; }

    /// <summary>True when the plan followed the merged records' origins (see <see cref="CatalogueRecords.Copy"/>) rather than matching names.</summary>
    public bool ByOrigin { get; init; }

    /// <summary>Per merged package of the same shape: true when its parts' own fields (title, kept) are the merged ones.</summary>
    public required bool[] SameParts { get; init; }

    /// <summary>The merged files in the order of <see cref="Files"/>, so one that changed is found without a walk through its package.</summary>
    public required PackageResource[] MergedFiles { get; init; }

    /// <summary>Per merged section: its packages once applied (the kept packages of its id, from the last to the first).</summary>
    public required PackageData[][] SectionPackages { get; init; }

    /// <summary>The catalogue's change count the plan was made for (<see cref="PackageList"/>).</summary>
    public int Changes { get; init; }

    /// <summary>
    /// The plan for applying <paramref name="result"/> to <paramref name="origin"/> (the live records at
    /// change count <paramref name="changes"/>): a package, file or section is taken over by the first of
    /// the same id (and file name) that is not taken yet. Reads <paramref name="origin"/> and the result only.
    /// <para>
    /// A merge over a copy of <paramref name="origin"/> leaves each record it kept its original
    /// (<see cref="CatalogueRecords.Copy"/>). Where no id repeats there and no package holds a file name
    /// twice, that original is exactly the one matching by id and name finds, so it is taken as it is and
    /// no name is compared; otherwise (or for records that are no copy of <paramref name="origin"/>) the
    /// names are matched (<see cref="MakeByNames"/>). Over an empty catalogue every record is new.
    /// </para>
    /// </summary>
    /// <param name="index">Whether to make <see cref="ById"/>: a plan made on a worker does, so the main thread's apply has it at hand.</param>
    public static ApplyPlan Make(CatalogueRecords origin, ListMergeResult result, int changes, bool index = true)
    {
        var c = result.Catalogue;
        bool origins = origin.Packages.Count == 0
            || (ReferenceEquals(c.OriginList, origin.Packages) && c.OriginCount == origin.Packages.Count && c.OriginsExact);
        return (origins ? MakeByOrigins(origin, result, changes, index) : null) ?? MakeByNames(origin, result, changes, index);
    }

    /// <summary>
    /// The plan from the merged records' origins, or null when one does not hold (then names are matched).
    /// Every record is planned on its own, so a large catalogue is planned in ranges on workers
    /// (<see cref="CatalogueRecords.ForRanges"/>); each writes only its records' entries.
    /// </summary>
    static ApplyPlan? MakeByOrigins(CatalogueRecords origin, ListMergeResult result, int changes, bool index)
    {
        var live = origin.Packages;
        var merged = result.Catalogue.Packages;
        int count = merged.Count;
        var packageSources = new int[count];
        var firstFile = new int[count];
        var next = new PackageData[count];
        // Per live package: the merged record taking it over, or -1. Claimed atomically, as two ranges may
        // name the same original (records that are no copies of these).
        var recordOf = new int[live.Count];
        Array.Fill(recordOf, -1);
        int invalid = 0;
        CatalogueRecords.ForRanges(count, (_, first, end) =>
        {
            for (int j = first; j < end; j++)
            {
                var record = merged[j];
                int from = -1;
                if (record.origin is { } o)
                {
                    from = record.originIndex;
                    // An origin that is not where the copy found it (or taken twice) belongs to other records.
                    if ((uint)from >= (uint)live.Count || !ReferenceEquals(live[from], o) || Interlocked.CompareExchange(ref recordOf[from], j, -1) != -1)
                    {
                        Volatile.Write(ref invalid, 1);
                        return;
                    }
                    firstFile[j] = FileCount(record);
                }
                packageSources[j] = from;
                next[j] = from >= 0 ? live[from] : record;
            }
        });
        if (invalid != 0) return null;
        // Where each record's files begin in the flat arrays (a record without an original has none there).
        int owned = 0;
        for (int j = 0; j < count; j++)
        {
            if (packageSources[j] < 0)
            {
                firstFile[j] = -1;
                continue;
            }
            int files = firstFile[j];
            firstFile[j] = owned;
            owned += files;
        }
        // The package list as it will be is known now: its index and the sections' lists are made beside the
        // rest (they read the records' ids, sections and kept marks, which nothing here writes).
        var lists = Lists(result.Catalogue, next, index);
        var unchanged = new bool[count];
        var sameShape = new bool[count];
        var sameParts = new bool[count];
        var fileSources = new PackageResource?[owned];
        var sameFiles = new bool[owned];
        var mergedFlat = new PackageResource[owned];
        CatalogueRecords.ForRanges(count, (_, first, end) =>
        {
            for (int j = first; j < end; j++)
            {
                var record = merged[j];
                int from = packageSources[j];
                if (from < 0)
                {
                    // A new id: its record and files are adopted as they are.
                    unchanged[j] = true;
                    continue;
                }
                var l = next[j];
                int start = firstFile[j], k = start;
                foreach (var part in record.parts)
                    foreach (var r in part.resources)
                    {
                        mergedFlat[k] = r;
                        fileSources[k++] = r.origin;
                    }
                Compare(l, record, start, k, fileSources, mergedFlat, sameFiles, out sameShape[j], out sameParts[j], out unchanged[j]);
            }
        });
        var dropped = new PackageResource?[result.FilesToDelete.Count];
        if (dropped.Length > 0)
        {
            var lookup = new LiveLookup(live);
            for (int i = 0; i < dropped.Length; i++)
            {
                var (id, file) = (result.FilesToDelete[i].Package, result.FilesToDelete[i].File);
                if (lookup.Find(id, file) is not { } f) continue;
                // A file some merged file takes over is not the dropped one's (as matching would answer).
                int j = recordOf[lookup.PackageOf(id)];
                if (j >= 0 && lookup.IsTaken(f, fileSources, firstFile[j], firstFile[j] + FileCount(merged[j]))) continue;
                dropped[i] = f;
            }
        }
        return Finish(origin, result, changes, true, packageSources, fileSources, firstFile, dropped, next, lists, unchanged, sameShape, sameFiles, sameParts, mergedFlat);
    }

    /// <summary>
    /// The plan matching ids and file names: a merged file finds its live file among the files of the first
    /// live package of its id (<see cref="FileMatch"/>: a scan of a package's few files, a table only for a
    /// package of more than 32), not through a table of every file of the catalogue.
    /// </summary>
    internal static ApplyPlan MakeByNames(CatalogueRecords origin, ListMergeResult result, int changes, bool index = true)
    {
        var packages = origin.Packages;
        int fileCount = 0;
        foreach (var p in packages) fileCount += FileCount(p);
        var byId = new Dictionary<string, int>(packages.Count, StringComparer.Ordinal);
        var liveFiles = new PackageResource[fileCount];
        var firstFlat = new int[packages.Count + 1];
        var files = new FileMatch(byId, firstFlat, liveFiles);
        int flat = 0;
        for (int i = 0; i < packages.Count; i++)
        {
            var p = packages[i];
            bool first = byId.TryAdd(p.id, i);
            firstFlat[i] = flat;
            foreach (var part in p.parts)
                foreach (var r in part.resources) liveFiles[flat++] = r;
            // The files of a second package of an id are never taken over (as they never were).
            if (first) files.Index(p.id, firstFlat[i], flat);
        }
        firstFlat[packages.Count] = flat;
        var packageTaken = new bool[packages.Count];

        var merged = result.Catalogue.Packages;
        var packageSources = new int[merged.Count];
        var firstFile = new int[merged.Count];
        int mergedFiles = 0;
        foreach (var record in merged)
            if (byId.ContainsKey(record.id)) mergedFiles += FileCount(record);
        var fileSources = new PackageResource?[mergedFiles];
        var next = new PackageData[merged.Count];
        var unchanged = new bool[merged.Count];
        var sameShape = new bool[merged.Count];
        var sameFiles = new bool[mergedFiles];
        var sameParts = new bool[merged.Count];
        var mergedFlat = new PackageResource[mergedFiles];
        int k = 0;
        for (int j = 0; j < merged.Count; j++)
        {
            var record = merged[j];
            // A second record of an id takes no package over, but may still take files of the first one's.
            int owner = byId.TryGetValue(record.id, out int at) ? at : -1;
            int from = packageSources[j] = owner >= 0 && !packageTaken[owner] ? owner : -1;
            if (from >= 0) packageTaken[from] = true;
            next[j] = from >= 0 ? packages[from] : record;
            if (owner < 0)
            {
                firstFile[j] = -1;
                unchanged[j] = true;
                continue;
            }
            int start = firstFile[j] = k;
            foreach (var part in record.parts)
                foreach (var r in part.resources)
                {
                    mergedFlat[k] = r;
                    int f = files.Take(owner, record.id, r.filename);
                    fileSources[k++] = f >= 0 ? liveFiles[f] : null;
                }
            if (from < 0)
            {
                unchanged[j] = AllNew(fileSources, start, k);
                continue;
            }
            Compare(packages[from], record, start, k, fileSources, mergedFlat, sameFiles, out sameShape[j], out sameParts[j], out unchanged[j]);
        }
        var dropped = new PackageResource?[result.FilesToDelete.Count];
        for (int i = 0; i < dropped.Length; i++)
        {
            int f = files.Find(result.FilesToDelete[i].Package, result.FilesToDelete[i].File);
            dropped[i] = f >= 0 ? liveFiles[f] : null;
        }
        return Finish(origin, result, changes, false, packageSources, fileSources, firstFile, dropped, next, Lists(result.Catalogue, next, index), unchanged, sameShape, sameFiles, sameParts, mergedFlat);
    }

    static ApplyPlan Finish(CatalogueRecords origin, ListMergeResult result, int changes, bool byOrigin, int[] packageSources, PackageResource?[] fileSources,
        int[] firstFile, PackageResource?[] dropped, PackageData[] next, Task<(Dictionary<string, int>? ById, PackageData[][] Sections)> lists, bool[] unchanged, bool[] sameShape, bool[] sameFiles, bool[] sameParts,
        PackageResource[] mergedFlat)
    {
        var sections = origin.Sections;
        var bySection = new Dictionary<string, int>(sections.Count, StringComparer.Ordinal);
        for (int i = 0; i < sections.Count; i++) bySection.TryAdd(sections[i].id, i);
        var mergedSections = result.Catalogue.Sections;
        var sectionSources = new int[mergedSections.Count];
        // A section id may repeat; each occurrence is its own section, as in the list.
        for (int j = 0; j < mergedSections.Count; j++)
            sectionSources[j] = bySection.Remove(mergedSections[j].id, out int at) ? at : -1;
        var (byId, sectionPackages) = lists.Result;

        return new ApplyPlan
        {
            Packages = packageSources,
            Files = fileSources,
            FirstFile = firstFile,
            Dropped = dropped,
            Sections = sectionSources,
            Next = next,
            ById = byId,
            Unchanged = unchanged,
            SameShape = sameShape,
            SameFiles = sameFiles,
            SameParts = sameParts,
            MergedFiles = mergedFlat,
            SectionPackages = sectionPackages,
            Changes = changes,
            ByOrigin = byOrigin,
        };
    }

    /// <summary>
    /// The index of the package list as it will be (<paramref name="next"/>) and each section's packages:
    /// for a large catalogue the index on a pool worker and the sections on another, else here. Without
    /// <paramref name="withIndex"/> only the sections, on a pool worker for a large catalogue.
    /// </summary>
    static Task<(Dictionary<string, int>?, PackageData[][])> Lists(CatalogueRecords merged, PackageData[] next, bool withIndex)
    {
        if (!withIndex)
        {
            var alone = next.Length < CatalogueRecords.ParallelFrom ? Task.FromResult(FillSections(merged.Sections, merged.Packages, next))
                : Task.Run(() => FillSections(merged.Sections, merged.Packages, next));
            return alone.ContinueWith(t => ((Dictionary<string, int>?)null, t.Result), TaskContinuationOptions.ExecuteSynchronously);
        }
        if (next.Length < CatalogueRecords.ParallelFrom)
            return Task.FromResult<(Dictionary<string, int>?, PackageData[][])>((PackageList.IndexOf(next), FillSections(merged.Sections, merged.Packages, next)));
        var index = Task.Run(() => PackageList.IndexOf(next));
        var sections = Task.Run(() => FillSections(merged.Sections, merged.Packages, next));
        return Task.WhenAll(index, sections).ContinueWith(_ => ((Dictionary<string, int>?)index.Result, sections.Result), TaskContinuationOptions.ExecuteSynchronously);
    }

    static int FileCount(PackageData p)
    {
        int n = 0;
        foreach (var part in p.parts) n += part.resources.Count;
        return n;
    }

    /// <summary>
    /// How the merged <paramref name="record"/> stands against <paramref name="live"/>, the package taking it
    /// over (its files at <paramref name="start"/> to <paramref name="end"/> of the plan): the same shape (the
    /// same files in the same places), the same part fields, unchanged; and per file whether the live one
    /// holds the merged data already (<paramref name="sameFiles"/>), so the apply writes only the files that changed.
    /// </summary>
    static void Compare(PackageData live, PackageData record, int start, int end, PackageResource?[] fileSources, PackageResource[] mergedFlat,
        bool[] sameFiles, out bool sameShape, out bool sameParts, out bool unchanged)
    {
        bool files = true;
        for (int k = start; k < end; k++)
            if (fileSources[k] is { } l) files &= sameFiles[k] = FileHolds(l, mergedFlat[k]);
        sameShape = ShapeHolds(live, record, fileSources, start);
        sameParts = sameShape && PartsHold(live, record);
        unchanged = sameParts && files && live.prio == record.prio && live.keep == record.keep && live.isNew == record.isNew
            && Same(live.section, record.section) && Same(live.title, record.title);
    }

    /// <summary>
    /// Whether <paramref name="live"/> has the parts of the merged <paramref name="record"/> with, in each
    /// part, the files the plan gives it in order (from <paramref name="mergedFile"/> on).
    /// </summary>
    static bool ShapeHolds(PackageData live, PackageData record, PackageResource?[] fileSources, int mergedFile)
    {
        if (live.parts.Count != record.parts.Count) return false;
        for (int i = 0; i < record.parts.Count; i++)
        {
            var files = live.parts[i].resources;
            int count = record.parts[i].resources.Count;
            if (files.Count != count) return false;
            for (int n = 0; n < count; n++)
                if (!ReferenceEquals(fileSources[mergedFile++], files[n])) return false;
        }
        return true;
    }

    /// <summary>Whether the parts of <paramref name="live"/> (of the same shape) have the merged titles and kept marks.</summary>
    static bool PartsHold(PackageData live, PackageData record)
    {
        for (int i = 0; i < record.parts.Count; i++)
            if (live.parts[i].keep != record.parts[i].keep || !Same(live.parts[i].title, record.parts[i].title)) return false;
        return true;
    }

    /// <summary>Whether the live file <paramref name="l"/> holds the data of <paramref name="r"/> already (what <see cref="PackageResource.TakeRecord"/> would write).</summary>
    static bool FileHolds(PackageResource l, PackageResource r) =>
        l.type == r.type && l.size == r.size && l.state == r.state && l.keep == r.keep && l.sizeNew == r.sizeNew
        && Same(l.checksum1, r.checksum1) && Same(l.checksum2, r.checksum2) && Same(l.checksum1New, r.checksum1New);

    /// <summary>
    /// The live files of the files to delete, for a plan from origins: each id's first package, of that a
    /// name's first file (a scan of a few files, a table for a package of more than 32, made once).
    /// </summary>
    sealed class LiveLookup(List<PackageData> live)
    {
        const int ScanLimit = 32;
        Dictionary<string, int>? byId;
        readonly Dictionary<int, Dictionary<string, PackageResource>> large = new();
        readonly Dictionary<int, HashSet<PackageResource>> takenLarge = new();

        public int PackageOf(string id)
        {
            if (byId == null)
            {
                byId = new Dictionary<string, int>(live.Count, StringComparer.Ordinal);
                for (int i = 0; i < live.Count; i++) byId.TryAdd(live[i].id, i);
            }
            return byId.TryGetValue(id, out int at) ? at : -1;
        }

        public PackageResource? Find(string id, string file)
        {
            int at = PackageOf(id);
            if (at < 0) return null;
            var p = live[at];
            if (FileCount(p) > ScanLimit)
            {
                if (!large.TryGetValue(at, out var names))
                {
                    large[at] = names = new Dictionary<string, PackageResource>(StringComparer.Ordinal);
                    foreach (var part in p.parts)
                        foreach (var r in part.resources) names.TryAdd(r.filename, r);
                }
                return names.GetValueOrDefault(file);
            }
            foreach (var part in p.parts)
                foreach (var r in part.resources)
                    if (Same(r.filename, file)) return r;
            return null;
        }

        /// <summary>Whether <paramref name="f"/> is among the sources from <paramref name="from"/> to <paramref name="to"/>.</summary>
        public bool IsTaken(PackageResource f, PackageResource?[] sources, int from, int to)
        {
            if (to - from <= ScanLimit)
            {
                for (int k = from; k < to; k++)
                    if (ReferenceEquals(sources[k], f)) return true;
                return false;
            }
            if (!takenLarge.TryGetValue(from, out var set))
            {
                takenLarge[from] = set = new HashSet<PackageResource>(ReferenceEqualityComparer.Instance);
                for (int k = from; k < to; k++)
                    if (sources[k] is { } s) set.Add(s);
            }
            return set.Contains(f);
        }
    }

    /// <summary>
    /// The live files a merged file may take over: per id, the files of its first package; of those, a
    /// name's first file, until it is taken. A small package's files are scanned (a package holds a few),
    /// a large one's found through a table, so neither every file of the catalogue is hashed nor a
    /// package of thousands of files scanned per file.
    /// </summary>
    sealed class FileMatch(Dictionary<string, int> byId, int[] firstFlat, PackageResource[] liveFiles)
    {
        const int ScanLimit = 32;
        readonly bool[] taken = new bool[liveFiles.Length];
        Dictionary<PackageFile, int>? large;

        /// <summary>Readies the files of the first package of <paramref name="id"/>, at flat indexes <paramref name="from"/> to <paramref name="to"/>.</summary>
        public void Index(string id, int from, int to)
        {
            if (to - from <= ScanLimit) return;
            large ??= new Dictionary<PackageFile, int>();
            for (int i = from; i < to; i++) large.TryAdd(new PackageFile(id, liveFiles[i].filename), i);
        }

        /// <summary>
        /// The flat index of the live file named <paramref name="file"/> that a merged file of <paramref name="id"/>
        /// takes over, or -1; taken from then on. <paramref name="package"/> is the first live package of the id.
        /// </summary>
        public int Take(int package, string id, string file)
        {
            int f = Find(package, id, file);
            if (f >= 0) taken[f] = true;
            return f;
        }

        /// <summary>As <see cref="Take"/>, without taking it, for a file named by its package's id.</summary>
        public int Find(string id, string file) => byId.TryGetValue(id, out int package) ? Find(package, id, file) : -1;

        int Find(int package, string id, string file)
        {
            int from = firstFlat[package], to = firstFlat[package + 1];
            int f = -1;
            if (to - from > ScanLimit)
            {
                if (large == null || !large.TryGetValue(new PackageFile(id, file), out f)) f = -1;
            }
            else
            {
                for (int i = from; i < to; i++)
                    if (string.Equals(liveFiles[i].filename, file, StringComparison.Ordinal)) { f = i; break; }
            }
            return f >= 0 && !taken[f] ? f : -1;
        }
    }

    static bool AllNew(PackageResource?[] fileSources, int from, int to)
    {
        for (int i = from; i < to; i++)
            if (fileSources[i] != null) return false;
        return true;
    }

    static bool Same(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>As <see cref="ListMerge.FillSections"/> over the packages as they will be: per section, its kept packages from the last to the first.</summary>
    static PackageData[][] FillSections(List<SectionData> sections, List<PackageData> merged, PackageData[] next)
    {
        var lists = new List<PackageData>[sections.Count];
        var byId = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        for (int i = 0; i < sections.Count; i++)
        {
            lists[i] = new List<PackageData>();
            if (!byId.TryGetValue(sections[i].id, out var same)) byId[sections[i].id] = same = new List<int>(1);
            same.Add(i);
        }
        for (int j = merged.Count - 1; j >= 0; j--)
        {
            var record = merged[j];
            if (!record.keep || !byId.TryGetValue(record.section, out var targets)) continue;
            foreach (int s in targets) lists[s].Add(next[j]);
        }
        var result = new PackageData[sections.Count][];
        for (int i = 0; i < lists.Length; i++) result[i] = lists[i].ToArray();
        return result;
    }
}
