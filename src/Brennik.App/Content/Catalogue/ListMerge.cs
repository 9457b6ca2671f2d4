using System.Globalization;
using Brennik.Engine.Logging;

namespace Brennik.App.Content;

/// <summary>
/// Reading, merging and writing a package list as plain functions: no runtime, no scene, no disk. The
/// app hands in the list text, the catalogue it holds (the saved copy as read, or the last merge) and
/// what it knows of the local files, and applies the result to its live records on the main thread
/// (<see cref="PackageList"/>); the content kit's read-list prints the result.
/// <para>
/// A merge runs in two steps. The catalogue-text list marks what it names as kept and fills the
/// sections; the bundle list adds the bundles and ends the merge: files and packages that were not kept
/// are dropped (their files listed for deletion), and the saved copy is due. A list is checked (two
/// lines at least, a header with a version) before anything is marked, so a junk answer from the server
/// deletes nothing. The saved copy ends a merge too, but never deletes files: it only says what to show.
/// </para>
/// </summary>
public static class ListMerge
{
    /// <summary>
    /// Merges <paramref name="listText"/> (a list of <paramref name="type"/>) into a copy of
    /// <paramref name="current"/>, which is left as it was. Runs in time linear in the list and the catalogue.
    /// </summary>
    public static ListMergeResult Merge(string? listText, ListType type, CatalogueRecords current, ILocalFiles files) =>
        Merge(listText.AsSpan(), type, current, files);

    /// <inheritdoc cref="Merge(string?, ListType, CatalogueRecords, ILocalFiles)"/>
    /// <remarks>The text is read in place; nothing of the result refers to it.</remarks>
    public static ListMergeResult Merge(ReadOnlySpan<char> listText, ListType type, CatalogueRecords current, ILocalFiles files) =>
        Merge(listText, type, current, files, MergeWorkers.Default);

    /// <summary>
    /// <see cref="Merge(ReadOnlySpan{char}, ListType, CatalogueRecords, ILocalFiles)"/> with the package lines of
    /// a large list read on up to <paramref name="workers"/> threads (<see cref="ChunkedLines"/>): the same result.
    /// With <paramref name="copyOnWorkers"/> the copy of <paramref name="current"/> is made in blocks on them too
    /// (<see cref="CatalogueRecords.Copy(MergeWorkers)"/>), for a caller that applies the result at once.
    /// </summary>
    internal static unsafe ListMergeResult Merge(ReadOnlySpan<char> listText, ListType type, CatalogueRecords current, ILocalFiles files, MergeWorkers workers,
        bool copyOnWorkers = false)
    {
        string typeName = type.ToString();
        var refused = new ListMergeResult { Accepted = false, Catalogue = current };
        bool isList = false;
        int version = 0;
        // Line breaks are "\n"; a "\r" anywhere is dropped and an unpaired surrogate read as U+FFFD, line by line (ListLines).
        var lines = new ListLines(listText);
        var headerLine = lines.Next();
        if (!listText.IsEmpty)
        {
            string? refusal = lines.HasMore ? CheckHeader(headerLine, out version) : "fewer than two lines";
            if (refusal != null) refused.Messages.Add((LogLevel.Error, "PackageList.SetData(" + typeName + ") - not a package list: " + refusal));
            isList = refusal == null;
        }
        if (!isList)
        {
            refused.Messages.Add((LogLevel.Info, "PackageList.SetData(" + typeName + ") - empty!"));
            return refused;
        }

        var work = current.Copy(copyOnWorkers ? workers : MergeWorkers.OneThread);
        var result = new ListMergeResult
        {
            Accepted = true,
            Version = version,
            Catalogue = work,
            Completed = type != ListType.loca,
            SaveCopy = type == ListType.bundles,
        };
        result.Messages.Add((LogLevel.Info, "PackageList.SetData(" + typeName + ")"));
        var packages = work.Packages;
        var sections = work.Sections;

        // The text is read line by line and field by field in place: strings are made only for what is kept.
        // Only the app's own saved copy escapes its texts, and says so in its header.
        bool escaped = false;
        if (type == ListType.saved)
        {
            var head = new ListFields(headerLine, '|');
            for (int i = 0; i < 3; i++) head.Next();
            escaped = head.HasMore && head.Next().SequenceEqual(SavedText.HeaderMark);
        }
        // Section lines ("id|title") come first; the first line of another shape starts the packages.
        int at = 1;
        int packagesFrom = listText.Length;
        if (type != ListType.bundles) sections.Clear();
        var sectionIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sections) sectionIds.Add(s.id);
        while (lines.HasMore)
        {
            int position = lines.Position;
            var line = lines.Next();
            int bar = line.IndexOf('|');
            if (bar < 0 || line[(bar + 1)..].IndexOf('|') >= 0)
            {
                packagesFrom = position;
                break;
            }
            at++;
            // The bundle list does not own the sections; it may only add ones the catalogue lacks.
            string sectionId = escaped ? SavedText.Unescape(line[..bar]) : line[..bar].ToString();
            if (type == ListType.bundles && sectionIds.Contains(sectionId)) continue;
            var title = line[(bar + 1)..];
            sections.Add(new SectionData(sectionId, escaped ? SavedText.Unescape(title) : title.ToString()));
            sectionIds.Add(sectionId);
        }

        var packageLines = listText[packagesFrom..];
        int chunks = packagesFrom < listText.Length && ChunkedLines.CanRead(version, files) ? workers.ChunksFor(packageLines.Length) : 0;
        int named;
        if (chunks > 0)
        {
            // The workers count the lines, and room for the new packages is made once they have.
            fixed (char* text = listText)
                named = ChunkedLines.Read(text, packagesFrom, listText.Length, at, chunks, workers.Count, type, version, escaped, files, current, work, result.Messages);
        }
        else
        {
            // Room for a package per line from the start: the list then grows in no steps (large arrays that
            // each count towards a full collection).
            int expected = Math.Max(packages.Count, listText.Count('\n'));
            if (packages.Capacity < expected) packages.Capacity = expected;
            if (type != ListType.bundles)
                foreach (var p in packages) p.Unkeep();
            // The index grows in no steps either.
            var index = new Dictionary<string, PackageData>(expected, StringComparer.Ordinal);
            foreach (var p in packages) index.TryAdd(p.id, p);
            var merger = new LineMerger(type, version, escaped, files, index, packages, result.Messages);
            if (packagesFrom < listText.Length)
            {
                var rest = new ListLines(packageLines);
                for (; rest.HasMore; at++) merger.Line(rest.Next(), at);
            }
            named = merger.Named;
        }

        if (named == 0 && current.Packages.Count > 0 && type != ListType.bundles)
        {
            // A list that names no game at all while the catalogue holds some is damaged (a header
            // alone, every line refused), not the news that every game is gone. (The bundle list only
            // adds to what the catalogue-text list named, so one without packages takes nothing away.)
            refused.Messages.AddRange(result.Messages);
            refused.Messages.Add((LogLevel.Error, "PackageList.SetData(" + typeName + ") - names no package while the catalogue holds " + current.Packages.Count + "; not merged"));
            return refused;
        }

        // Below the size for workers, the steps over every package stay on this thread too.
        var blocks = chunks > 0 ? workers : MergeWorkers.OneThread;
        if (type == ListType.bundles) Forget(packages, result, blocks);
        // The sections list kept packages only, so they can be filled before the others go. After the
        // catalogue-text list nothing is removed, so a failing bundle list loses nothing.
        int dropped = FillSections(work, blocks);
        if (result.Completed && dropped > 0) packages.RemoveAll(p => !p.keep);
        return result;
    }

    /// <summary>
    /// The bundle list's clean-up, from the last package to the first: the files not kept are taken out
    /// (those with a copy listed for deletion) and the packages not kept listed as removed. On workers
    /// for a large catalogue: each block of packages collects its own lines, joined from the last block to
    /// the first, which is the order of one thread.
    /// </summary>
    static void Forget(List<PackageData> packages, ListMergeResult result, MergeWorkers workers)
    {
        int size = workers.PackagesPerBlock, blocks = MergeWorkers.BlocksOf(packages.Count, size);
        if (workers.Count < 2 || blocks < 2)
        {
            ForgetBlock(packages, 0, packages.Count, result);
            return;
        }
        var parts = new ListMergeResult[blocks];
        workers.ForBlocks(packages.Count, size, (b, from, to) =>
        {
            var part = new ListMergeResult { Catalogue = result.Catalogue };
            ForgetBlock(packages, from, to, part);
            parts[b] = part;
        });
        for (int b = blocks - 1; b >= 0; b--)
        {
            result.Messages.AddRange(parts[b].Messages);
            result.FilesToDelete.AddRange(parts[b].FilesToDelete);
            result.RemovedPackages.AddRange(parts[b].RemovedPackages);
        }
    }

    static void ForgetBlock(List<PackageData> packages, int from, int to, ListMergeResult into)
    {
        var removed = new List<PackageResource>();
        for (int i = to - 1; i >= from; i--)
        {
            var p = packages[i];
            removed.Clear();
            p.Forget(removed, into.Messages);
            foreach (var r in removed)
                if (r.state != ResourceState.missing && r.type != ResourceType.linkToManual) into.FilesToDelete.Add(new PackageFile(p.id, r.filename));
            if (!p.keep) into.RemovedPackages.Add(p.id);
        }
    }

    /// <summary>Why the header line is not a list's (no version in it), or null.</summary>
    static string? CheckHeader(ReadOnlySpan<char> headerLine, out int version)
    {
        version = 0;
        var header = new ListFields(headerLine, '|');
        header.Next();
        if (!header.HasMore) return "the header has no version field";
        var versionText = header.Next();
        if (!int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out version) || version <= 0)
            return "the header's version '" + PackageData.Shorten(versionText.ToString()) + "' is not a number";
        return null;
    }

    /// <summary>Lists the kept packages in the sections of their id, from the last package to the first.</summary>
    public static void FillSections(CatalogueRecords catalogue) => FillSections(catalogue, MergeWorkers.OneThread);

    /// <summary>
    /// <see cref="FillSections(CatalogueRecords)"/>, on workers for a large catalogue: each block of packages
    /// lists its own per section id, joined from the last block to the first, the order of one thread.
    /// Answers how many packages are not kept.
    /// </summary>
    static int FillSections(CatalogueRecords catalogue, MergeWorkers workers)
    {
        var byId = new Dictionary<string, List<SectionData>>(StringComparer.Ordinal);
        foreach (var s in catalogue.Sections)
        {
            s.packages.Clear();
            if (!byId.TryGetValue(s.id, out var same)) byId[s.id] = same = new List<SectionData>(1);
            same.Add(s);
        }
        var packages = catalogue.Packages;
        int size = workers.PackagesPerBlock, blocks = MergeWorkers.BlocksOf(packages.Count, size);
        if (workers.Count < 2 || blocks < 2)
        {
            int dropped = 0;
            for (int i = packages.Count - 1; i >= 0; i--)
            {
                var p = packages[i];
                if (!p.keep) dropped++;
                if (!p.keep || !byId.TryGetValue(p.section, out var targets)) continue;
                foreach (var s in targets) s.packages.Add(p);
            }
            return dropped;
        }
        // Per block and section id, the block's kept packages of that section from the last to the first.
        var slotOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var id in byId.Keys) slotOf.Add(id, slotOf.Count);
        var lists = new List<PackageData>?[blocks][];
        var droppedIn = new int[blocks];
        // Each block reads only its packages and writes only its own lists; the dictionary is only read.
        workers.ForBlocks(packages.Count, size, (b, from, to) =>
        {
            var own = new List<PackageData>?[slotOf.Count];
            for (int i = to - 1; i >= from; i--)
            {
                var p = packages[i];
                if (!p.keep) droppedIn[b]++;
                else if (slotOf.TryGetValue(p.section, out int slot)) (own[slot] ??= new List<PackageData>()).Add(p);
            }
            lists[b] = own;
        });
        foreach (var (id, targets) in byId)
        {
            int slot = slotOf[id], total = 0;
            for (int b = 0; b < blocks; b++) total += lists[b][slot]?.Count ?? 0;
            foreach (var s in targets)
            {
                if (s.packages.Capacity < total) s.packages.Capacity = total;
                for (int b = blocks - 1; b >= 0; b--)
                    if (lists[b][slot] is { } some) s.packages.AddRange(some);
            }
        }
        return droppedIn.Sum();
    }

    /// <summary>
    /// The saved copy's bytes: UTF-16 LE with a byte-order mark, in the newest list form (a large
    /// catalogue's made on several workers, see <see cref="SavedCopyText"/>).
    /// </summary>
    public static byte[] WriteSavedCopy(CatalogueRecords catalogue, string locale) => SavedCopyText.Bytes(catalogue, locale);

    /// <summary>
    /// The saved copy's bytes (see <see cref="WriteSavedCopy(CatalogueRecords, string)"/>) written to
    /// <paramref name="stream"/> as they are made, without the whole copy in the collector's heap.
    /// </summary>
    public static void WriteSavedCopy(CatalogueRecords catalogue, string locale, Stream stream) => WriteSavedCopy(catalogue, locale, stream, 1 << 18);

    internal static void WriteSavedCopy(CatalogueRecords catalogue, string locale, Stream stream, int chunk) =>
        SavedCopyText.Write(catalogue, locale, stream, chunk);
}
