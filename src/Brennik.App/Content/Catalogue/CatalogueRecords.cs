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

    /// <summary>Packages at which the copy and the plan of a merge (<see cref="ApplyPlan"/>) are split over workers; below, one thread does it (also a knob for tests).</summary>
    internal static int ParallelFrom = 4096;

    /// <summary>Packages per worker's range (fixed, so the ranges do not depend on the core count).</summary>
    internal static int RangeSize = 1024;

    internal static void ResetStatics()
    {
        ParallelFrom = 4096;
        RangeSize = 1024;
    }

    /// <summary>
    /// A deep copy (sections without their package lists), for a merge that must not touch the originals.
    /// Each copied record remembers the live object it stands for (see <see cref="OriginList"/>). A large
    /// catalogue is copied in fixed ranges of packages on the thread pool; every copy depends on its own
    /// original only, so the result is the same for any number of workers.
    /// </summary>
    public CatalogueRecords Copy()
    {
        var sections = new List<SectionData>(Sections.Count);
        foreach (var s in Sections) sections.Add(new SectionData(s.id, s.title));
        int count = Packages.Count;
        // Records as held are the origins themselves; a copy's records lead on to theirs.
        bool inherit = OriginList != null;
        var source = Packages;
        var copies = new PackageData[count];
        var unique = new bool[Ranges(count)];
        // Each worker reads only its range of the originals (which nobody writes meanwhile: the merge runs
        // while the records hold still) and writes only its range of the copies.
        ForRanges(count, (r, from, to) => unique[r] = CopyRange(source, copies, from, to, inherit));
        bool namesUnique = Array.TrueForAll(unique, u => u);
        var packages = new List<PackageData>(count);
        packages.AddRange(copies);
        return new CatalogueRecords(sections, packages)
        {
            OriginList = inherit ? OriginList : Packages,
            OriginCount = inherit ? OriginCount : count,
            OriginsExact = inherit ? OriginsExact : namesUnique && IdsUnique(source),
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

    static bool CopyRange(List<PackageData> source, PackageData[] copies, int from, int to, bool inherit)
    {
        bool unique = true;
        for (int i = from; i < to; i++)
        {
            var p = source[i];
            copies[i] = p.CopyRecord(p, i, inherit, out bool names);
            unique &= names;
        }
        return unique;
    }

    static bool IdsUnique(List<PackageData> packages)
    {
        var seen = new HashSet<string>(packages.Count, StringComparer.Ordinal);
        foreach (var p in packages)
            if (!seen.Add(p.id)) return false;
        return true;
    }
}
