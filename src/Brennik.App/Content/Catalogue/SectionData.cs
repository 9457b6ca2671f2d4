namespace Brennik.App.Content;

/// <summary>A section of the catalogue: its id, its title and the packages listed in it.</summary>
public sealed class SectionData
{
    public string id;
    public string title;
    public List<PackageData> packages = new();

    public SectionData(string _id, string _title)
    {
        id = _id;
        title = _title;
    }
}
