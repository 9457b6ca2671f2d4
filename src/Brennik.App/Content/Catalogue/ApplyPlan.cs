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

    /// <summary>Per merged file, package by package and part by part: the flat index of the file taking it over, or -1.</summary>
    public required int[] Files { get; init; }

    /// <summary>Per merged package: the index in <see cref="Files"/> of its first file.</summary>
    public required int[] FirstFile { get; init; }

    /// <summary>Per entry of <see cref="ListMergeResult.FilesToDelete"/>: the flat index of its file, or -1 when no record holds it.</summary>
    public required int[] Dropped { get; init; }

    /// <summary>Per merged section: the index of the section taking it over, or -1.</summary>
    public required int[] Sections { get; init; }

    /// <summary>The files of the catalogue the plan was made for, in flat order (package by package, part by part).</summary>
    public required PackageResource[] LiveFiles { get; init; }

    /// <summary>
    /// Per merged package: the object that is that package once applied: the package taking it over, or
    /// (a new one) the merged record itself, which nobody holds yet.
    /// </summary>
    public required PackageData[] Next { get; init; }

    /// <summary>Each id's first place in <see cref="Next"/>: the package list's index once applied (<see cref="PackageList.GetPackage"/>).</summary>
    public required Dictionary<string, int> ById { get; init; }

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

    /// <summary>Per merged file: true when the file taking it over already holds the merged data.</summary>
    public required bool[] SameFiles { get; init; }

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
    /// </summary>
    public static ApplyPlan Make(CatalogueRecords origin, ListMergeResult result, int changes)
    {
        var packages = origin.Packages;
        int fileCount = 0;
        foreach (var p in packages)
            foreach (var part in p.parts) fileCount += part.resources.Count;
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
            foreach (var part in record.parts) mergedFiles += part.resources.Count;
        var fileSources = new int[mergedFiles];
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
            firstFile[j] = k;
            foreach (var part in record.parts)
                foreach (var r in part.resources)
                {
                    mergedFlat[k] = r;
                    fileSources[k++] = owner >= 0 ? files.Take(owner, record.id, r.filename) : -1;
                }
            next[j] = from >= 0 ? packages[from] : record;
            if (from < 0)
            {
                unchanged[j] = AllNew(fileSources, firstFile[j], k);
                continue;
            }
            sameShape[j] = ShapeHolds(packages[from], record, firstFlat[from], fileSources, firstFile[j]);
            if (!sameShape[j]) continue;
            sameParts[j] = PartsHold(packages[from], record);
            unchanged[j] = sameParts[j] && Holds(packages[from], record, firstFile[j], fileSources, liveFiles, sameFiles);
        }
        var dropped = new int[result.FilesToDelete.Count];
        for (int i = 0; i < dropped.Length; i++)
            dropped[i] = files.Find(result.FilesToDelete[i].Package, result.FilesToDelete[i].File);

        var sections = origin.Sections;
        var bySection = new Dictionary<string, int>(sections.Count, StringComparer.Ordinal);
        for (int i = 0; i < sections.Count; i++) bySection.TryAdd(sections[i].id, i);
        var mergedSections = result.Catalogue.Sections;
        var sectionSources = new int[mergedSections.Count];
        // A section id may repeat; each occurrence is its own section, as in the list.
        for (int j = 0; j < mergedSections.Count; j++)
            sectionSources[j] = bySection.Remove(mergedSections[j].id, out int at) ? at : -1;

        return new ApplyPlan
        {
            Packages = packageSources,
            Files = fileSources,
            FirstFile = firstFile,
            Dropped = dropped,
            Sections = sectionSources,
            LiveFiles = liveFiles,
            Next = next,
            ById = PackageList.IndexOf(next),
            Unchanged = unchanged,
            SameShape = sameShape,
            SameFiles = sameFiles,
            SameParts = sameParts,
            MergedFiles = mergedFlat,
            SectionPackages = FillSections(mergedSections, merged, next),
            Changes = changes,
        };
    }

    /// <summary>
    /// Whether <paramref name="live"/> has the parts of the merged <paramref name="record"/> with, in each
    /// part, the files the plan gives it in order (its own, starting at flat index <paramref name="liveFlat"/>).
    /// </summary>
    static bool ShapeHolds(PackageData live, PackageData record, int liveFlat, int[] fileSources, int mergedFile)
    {
        if (live.parts.Count != record.parts.Count) return false;
        for (int i = 0; i < record.parts.Count; i++)
        {
            int count = record.parts[i].resources.Count;
            if (live.parts[i].resources.Count != count) return false;
            for (int n = 0; n < count; n++)
                if (fileSources[mergedFile++] != liveFlat++) return false;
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

    /// <summary>
    /// Whether <paramref name="live"/> (of the same shape and parts) holds the merged <paramref name="record"/>
    /// already: the same fields, and files with the record's data (what <see cref="PackageResource.TakeRecord"/>
    /// would write), each file's answer kept in <paramref name="sameFiles"/>.
    /// </summary>
    static bool Holds(PackageData live, PackageData record, int mergedFile, int[] fileSources, PackageResource[] liveFiles, bool[] sameFiles)
    {
        bool same = live.prio == record.prio && live.keep == record.keep && live.isNew == record.isNew
            && Same(live.section, record.section) && Same(live.title, record.title);
        foreach (var part in record.parts)
        {
            foreach (var r in part.resources)
            {
                var l = liveFiles[fileSources[mergedFile]];
                bool file = l.type == r.type && l.size == r.size && l.state == r.state && l.keep == r.keep && l.sizeNew == r.sizeNew
                    && Same(l.checksum1, r.checksum1) && Same(l.checksum2, r.checksum2) && Same(l.checksum1New, r.checksum1New);
                sameFiles[mergedFile++] = file;
                same &= file;
            }
        }
        return same;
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

    static bool AllNew(int[] fileSources, int from, int to)
    {
        for (int i = from; i < to; i++)
            if (fileSources[i] >= 0) return false;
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
