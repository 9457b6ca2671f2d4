namespace Brennik.App.Content;

/// <summary>
/// How the records of a merge map onto the objects of the catalogue the merge started from, by
/// position: which package, section and file of that catalogue takes over each merged one, and which
/// object each file to delete is. Made where the merge ran (a worker, from the copy it merged), so the
/// main thread applies the result by index instead of hashing every package and file again. A plan
/// fits only a catalogue of the shape it was made for (<see cref="Fits"/>); the copy of a merge on a
/// worker is checked against the live records before it is applied (see <see cref="PackageList"/>).
/// </summary>
internal sealed class ApplyPlan
{
    /// <summary>Per merged package: the index of the package taking it over, or -1 for a new one.</summary>
    public required int[] Packages { get; init; }

    /// <summary>Per merged file, package by package and part by part: the flat index of the file taking it over, or -1.</summary>
    public required int[] Files { get; init; }

    /// <summary>Per entry of <see cref="ListMergeResult.FilesToDelete"/>: the flat index of its file, or -1 when no record holds it.</summary>
    public required int[] Dropped { get; init; }

    /// <summary>Per merged section: the index of the section taking it over, or -1.</summary>
    public required int[] Sections { get; init; }

    /// <summary>The file count of the catalogue it was made for (the length of the flat index).</summary>
    public int BaseFiles { get; init; }

    int basePackages;
    string[] baseSectionIds = [];

    /// <summary>
    /// The plan for applying <paramref name="result"/> to <paramref name="origin"/>: a package, file or
    /// section is taken over by the first of the same id (and file name) that is not taken yet.
    /// </summary>
    public static ApplyPlan Make(CatalogueRecords origin, ListMergeResult result)
    {
        var packages = origin.Packages;
        int fileCount = 0;
        foreach (var p in packages)
            foreach (var part in p.parts) fileCount += part.resources.Count;
        var byId = new Dictionary<string, int>(packages.Count, StringComparer.Ordinal);
        var byFile = new Dictionary<PackageFile, int>(fileCount);
        int flat = 0;
        for (int i = 0; i < packages.Count; i++)
        {
            var p = packages[i];
            bool first = byId.TryAdd(p.id, i);
            foreach (var part in p.parts)
                foreach (var r in part.resources)
                {
                    // The files of a second package of an id are never taken over (as they never were).
                    if (first) byFile.TryAdd(new PackageFile(p.id, r.filename), flat);
                    flat++;
                }
        }

        var merged = result.Catalogue.Packages;
        var packageSources = new int[merged.Count];
        int mergedFiles = 0;
        foreach (var record in merged)
            foreach (var part in record.parts) mergedFiles += part.resources.Count;
        var fileSources = new int[mergedFiles];
        int k = 0;
        for (int j = 0; j < merged.Count; j++)
        {
            var record = merged[j];
            packageSources[j] = byId.Remove(record.id, out int at) ? at : -1;
            foreach (var part in record.parts)
                foreach (var r in part.resources)
                    fileSources[k++] = byFile.Remove(new PackageFile(record.id, r.filename), out int f) ? f : -1;
        }
        var dropped = new int[result.FilesToDelete.Count];
        for (int i = 0; i < dropped.Length; i++)
            dropped[i] = byFile.TryGetValue(result.FilesToDelete[i], out int f) ? f : -1;

        var sections = origin.Sections;
        var bySection = new Dictionary<string, int>(sections.Count, StringComparer.Ordinal);
        var sectionIds = new string[sections.Count];
        for (int i = 0; i < sections.Count; i++)
        {
            sectionIds[i] = sections[i].id;
            bySection.TryAdd(sections[i].id, i);
        }
        var mergedSections = result.Catalogue.Sections;
        var sectionSources = new int[mergedSections.Count];
        // A section id may repeat; each occurrence is its own section, as in the list.
        for (int j = 0; j < mergedSections.Count; j++)
            sectionSources[j] = bySection.Remove(mergedSections[j].id, out int at) ? at : -1;

        return new ApplyPlan
        {
            Packages = packageSources,
            Files = fileSources,
            Dropped = dropped,
            Sections = sectionSources,
            BaseFiles = fileCount,
            basePackages = packages.Count,
            baseSectionIds = sectionIds,
        };
    }

    /// <summary>
    /// Whether the plan was made for a catalogue of this shape: as many packages and files, the same
    /// sections. (Which packages and files, in which order, the caller knows from its own check.)
    /// </summary>
    public bool Fits(List<SectionData> sections, List<PackageData> packages)
    {
        if (packages.Count != basePackages || sections.Count != baseSectionIds.Length) return false;
        for (int i = 0; i < sections.Count; i++)
            if (!string.Equals(sections[i].id, baseSectionIds[i], StringComparison.Ordinal)) return false;
        int files = 0;
        foreach (var p in packages)
            foreach (var part in p.parts) files += part.resources.Count;
        return files == BaseFiles;
    }
}
