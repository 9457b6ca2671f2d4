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

    /// <summary>A deep copy (sections without their package lists), for a merge that must not touch the originals.</summary>
    public CatalogueRecords Copy()
    {
        var sections = new List<SectionData>(Sections.Count);
        foreach (var s in Sections) sections.Add(new SectionData(s.id, s.title));
        var packages = new List<PackageData>(Packages.Count);
        foreach (var p in Packages) packages.Add(p.CopyRecord());
        return new CatalogueRecords(sections, packages);
    }
}
