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
    public static ListMergeResult Merge(ReadOnlySpan<char> listText, ListType type, CatalogueRecords current, ILocalFiles files)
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

        var work = current.Copy();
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

        if (type != ListType.bundles)
        {
            foreach (var p in packages) p.Unkeep();
            sections.Clear();
        }

        // The text is read line by line and field by field in place: strings are made only for what is kept.
        // Only the app's own saved copy escapes its texts, and says so in its header.
        bool escaped = false;
        if (type == ListType.saved)
        {
            var head = new ListFields(headerLine, '|');
            for (int i = 0; i < 3; i++) head.Next();
            escaped = head.HasMore && head.Next().SequenceEqual(SavedText.HeaderMark);
        }
        int at = 1;
        var sectionIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sections) sectionIds.Add(s.id);
        int named = 0;
        // Room for a package per line from the start: the index and the list then grow in no steps (large
        // arrays that each count towards a full collection).
        int expected = Math.Max(packages.Count, listText.Count('\n'));
        if (packages.Capacity < expected) packages.Capacity = expected;
        var index = new Dictionary<string, PackageData>(expected, StringComparer.Ordinal);
        foreach (var p in packages) index.TryAdd(p.id, p);
        // Section lines ("id|title") come first; the first line of another shape starts the packages.
        bool inSections = true;
        var reading = new PackageLine { Pool = new TextPool() };
        var fileIndex = new FileIndex();
        for (; lines.HasMore; at++)
        {
            var line = lines.Next();
            if (inSections)
            {
                int bar = line.IndexOf('|');
                if (bar >= 0 && line[(bar + 1)..].IndexOf('|') < 0)
                {
                    // The bundle list does not own the sections; it may only add ones the catalogue lacks.
                    string sectionId = escaped ? SavedText.Unescape(line[..bar]) : line[..bar].ToString();
                    if (type == ListType.bundles && sectionIds.Contains(sectionId)) continue;
                    var title = line[(bar + 1)..];
                    sections.Add(new SectionData(sectionId, escaped ? SavedText.Unescape(title) : title.ToString()));
                    sectionIds.Add(sectionId);
                    continue;
                }
                inSections = false;
            }
            if (line.Length <= 1 || line.IndexOf('|') < 0) continue;
            var parsed = PackageLine.Parse(line, version, out string? error, escaped, reading);
            if (parsed == null)
            {
                result.Messages.Add((LogLevel.Error, "PackageList.SetData(" + typeName + "): line " + at + " skipped (" + error + "): " + PackageData.Shorten(line.ToString())));
                // A damaged line of a package the catalogue knows says nothing new about it: the package
                // stays as it is rather than lose its files in the clean-up.
                if (index.TryGetValue(PackageLine.IdOf(line, escaped), out var known))
                {
                    known.KeepAsItIs();
                    named++;
                    result.Messages.Add((LogLevel.Warning, "PackageList.SetData(" + typeName + "): " + known.id + " kept as it was"));
                }
                continue;
            }
            named++;
            foreach (var note in parsed.Notes) result.Messages.Add((LogLevel.Error, note));
            if (!index.TryGetValue(parsed.Id, out var package))
            {
                package = new PackageData { id = parsed.Id };
                packages.Add(package);
                index.Add(parsed.Id, package);
            }
            package.Apply(parsed, type, files, fileIndex);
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

        if (type == ListType.bundles)
        {
            var removed = new List<PackageResource>();
            for (int i = packages.Count - 1; i >= 0; i--)
            {
                var p = packages[i];
                removed.Clear();
                p.Forget(removed, result.Messages);
                foreach (var r in removed)
                    if (r.state != ResourceState.missing && r.type != ResourceType.linkToManual) result.FilesToDelete.Add(new PackageFile(p.id, r.filename));
                if (!p.keep) result.RemovedPackages.Add(p.id);
            }
        }
        // After the catalogue-text list nothing is removed, so a failing bundle list loses nothing.
        if (result.Completed) packages.RemoveAll(p => !p.keep);
        FillSections(work);
        return result;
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
    public static void FillSections(CatalogueRecords catalogue)
    {
        var byId = new Dictionary<string, List<SectionData>>(StringComparer.Ordinal);
        foreach (var s in catalogue.Sections)
        {
            s.packages.Clear();
            if (!byId.TryGetValue(s.id, out var same)) byId[s.id] = same = new List<SectionData>(1);
            same.Add(s);
        }
        var packages = catalogue.Packages;
        for (int i = packages.Count - 1; i >= 0; i--)
        {
            var p = packages[i];
            if (!p.keep || !byId.TryGetValue(p.section, out var targets)) continue;
            foreach (var s in targets) s.packages.Add(p);
        }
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
