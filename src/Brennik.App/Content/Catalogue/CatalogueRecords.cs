namespace Brennik.App.Content;

/// <summary>
/// The catalogue as plain records: the sections and the packages with their parts and files, in list
/// order. A merge reads one of these and returns a new one; records it returns belong to nobody yet (no
/// queue holds them) until the app applies them to its live objects.
/// </summary>
public sealed class CatalogueRecords
{
    public static CatalogueRecords Empty => new([], []);

    public CatalogueRecords(List<SectionData> sections, List<PackageData> packages)
    {
        Sections = sections;
        Packages = packages;
    }

    public List<SectionData> Sections { get; }
    public List<PackageData> Packages { get; }

    /// <summary>
    /// For a copy (<see cref="Copy"/>): the package list its records' origins point into
    /// (<see cref="PackageData.origin"/>, <see cref="PackageResource.origin"/>), or null for records as held.
    /// A copy of a copy points into the same list, so the records of two merges in a row still lead back to
    /// the live objects the first one started from.
    /// </summary>
    internal List<PackageData>? OriginList { get; private init; }

    /// <summary>The length of <see cref="OriginList"/> when it was copied.</summary>
    internal int OriginCount { get; private init; }

    /// <summary>
    /// True when <see cref="OriginList"/> held no id twice and no package a file name twice: then a record's
    /// origin is exactly what matching by id and file name would find (<see cref="ApplyPlan"/>).
    /// </summary>
    internal bool OriginsExact { get; private init; }

    /// <summary>Packages at which the plan of a merge (<see cref="ApplyPlan"/>) is split over workers; below, one thread makes it (also a knob for tests).</summary>
    internal static int ParallelFrom = 2048;

    /// <summary>Packages per worker's range (fixed, so the ranges do not depend on the core count).</summary>
    internal static int RangeSize = 1024;

    internal static void ResetStatics()
    {
        ParallelFrom = 2048;
        RangeSize = 1024;
    }

    /// <summary>
    /// A deep copy (sections without their package lists), for a merge that must not touch the originals.
    /// Each copied record remembers the live object it stands for (see <see cref="OriginList"/>).
    /// </summary>
    public CatalogueRecords Copy() => Copy(MergeWorkers.OneThread);

    /// <summary>
    /// <see cref="Copy()"/>, for a large catalogue in blocks of packages on <paramref name="workers"/> (see
    /// <see cref="MergeWorkers.ForBlocks"/>): the same records, which lie in memory block by block rather
    /// than all in list order.
    /// </summary>
    internal CatalogueRecords Copy(MergeWorkers workers)
    {
        var sections = new List<SectionData>(Sections.Count);
        foreach (var s in Sections) sections.Add(new SectionData(s.id, s.title));
        int count = Packages.Count;
        // Records as held are the origins themselves; a copy's records lead on to theirs.
        bool inherit = OriginList != null;
        var source = Packages;
        // Whether an id repeats is asked beside the copy, on a pool worker for a large catalogue (it only
        // reads the originals, as the copy does).
        var ids = inherit ? null : count >= ParallelFrom ? Task.Run(() => IdsUnique(source)) : Task.FromResult(IdsUnique(source));
        // The copy of a merge on a worker is made on that one thread: the merge's records are read again on
        // the main thread when applied, and copies made on several workers lie interleaved in memory (each
        // thread allocates in its own blocks); applying an update that changes every game of 50,000 then took
        // 10.6 ms instead of 5.4 ms (CatalogueMainThreadBenchmarks), for 2 ms saved here at 10,000. A merge
        // applied at once on the thread that asked for it (PackageList.SetData) copies in blocks: that thread
        // waits for the whole merge either way, and its apply walks the records during the saved copy's write.
        var copies = new PackageData[count];
        int size = workers.PackagesPerBlock, blocks = MergeWorkers.BlocksOf(count, size);
        var repeated = new bool[Math.Max(blocks, 1)];
        void CopyBlock(int b, int from, int to)
        {
            bool unique = true;
            for (int i = from; i < to; i++)
            {
                var p = source[i];
                copies[i] = p.CopyRecord(p, i, inherit, out bool names);
                unique &= names;
            }
            repeated[b] = !unique;
        }
        if (workers.Count < 2 || blocks < 2) CopyBlock(0, 0, count);
        else workers.ForBlocks(count, size, CopyBlock);
        var packages = new List<PackageData>(copies);
        bool namesUnique = Array.IndexOf(repeated, true) < 0;
        return new CatalogueRecords(sections, packages)
        {
            OriginList = inherit ? OriginList : Packages,
            OriginCount = inherit ? OriginCount : count,
            OriginsExact = inherit ? OriginsExact : namesUnique && ids!.Result,
        };
    }

    /// <summary>Package <paramref name="index"/> copied once more as <see cref="Copy"/> copies it (a merge on workers that begins a package anew).</summary>
    internal PackageData CopyPackage(int index) => Packages[index].CopyRecord(Packages[index], index, OriginList != null, out _);

    /// <summary>The number of ranges <see cref="ForRanges"/> cuts <paramref name="count"/> items into.</summary>
    internal static int Ranges(int count) => count < ParallelFrom ? 1 : (count + RangeSize - 1) / RangeSize;

    /// <summary>
    /// Runs <paramref name="body"/> (range, from, to) over <paramref name="count"/> items: on this thread
    /// below <see cref="ParallelFrom"/>, else in ranges of <see cref="RangeSize"/> on the thread pool (the
    /// caller may be a pool worker itself; it takes ranges too). The ranges never depend on the core count.
    /// </summary>
    internal static void ForRanges(int count, Action<int, int, int> body)
    {
        int ranges = Ranges(count);
        if (ranges == 1)
        {
            body(0, 0, count);
            return;
        }
        Parallel.For(0, ranges, r => body(r, r * RangeSize, Math.Min(count, (r + 1) * RangeSize)));
    }

    static bool IdsUnique(List<PackageData> packages)
    {
        var seen = new HashSet<string>(packages.Count, StringComparer.Ordinal);
        foreach (var p in packages)
            if (!seen.Add(p.id)) return false;
        return true;
    }
}
