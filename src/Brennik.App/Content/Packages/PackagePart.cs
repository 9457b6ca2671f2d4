namespace Brennik.App.Content;

/// <summary>A downloadable part of a package (the base game, an expansion) and its files.</summary>
public sealed class PackagePart
{
    public string title;
    public List<PackageResource> resources = new();
    public bool keep = true;

    public PackagePart(string _title) => title = _title;

    /// <summary>The first resource whose file name equals <paramref name="_filename"/> exactly, or null.</summary>
    public PackageResource? FindResource(string _filename)
    {
        foreach (var r in resources)
        {
            if (string.Equals(r.filename, _filename, StringComparison.Ordinal)) return r;
        }
        return null;
    }
}
