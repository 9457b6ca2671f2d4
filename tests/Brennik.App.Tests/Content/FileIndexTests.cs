using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>
/// A list line finds a package's files by name in a small array for a few files and in a dictionary
/// for many; both must merge alike: a file moved to another part, a name given twice, a new file, and
/// a package that outgrows the array while a file is added.
/// </summary>
public class FileIndexTests
{
    static string Line(int fillers, params (string Title, string[] Files)[] parts)
    {
        var segments = parts.Select((p, i) =>
        {
            var files = (i == 0 ? Enumerable.Range(0, fillers).Select(n => "filler" + n + ".pdf") : []).Concat(p.Files).ToList();
            return files.Count + "|" + p.Title + "|" + string.Concat(files.Select(f => "pdf|" + f + "|10|" + f + "=|" + f + "=|"));
        });
        return "h|20100|de\ngame|family|Spiel|0|" + parts.Length + "¬" + string.Join("¬", segments) + "\n";
    }

    static string Show(CatalogueRecords c) => string.Join(" / ", c.Packages[0].parts.Select(p =>
        p.title + ": " + string.Join(" ", p.resources.Where(r => !r.filename.StartsWith("filler", StringComparison.Ordinal)).Select(r => r.filename + "=" + r.checksum2))));

    [Fact]
    public void Few_files_and_many_merge_alike()
    {
        string Merged(int fillers)
        {
            var first = ListMerge.Merge(Line(fillers, ("Grundspiel", ["a.pdf", "b.pdf", "dup.pdf", "dup.pdf"]), ("Erweiterung", ["c.pdf"])),
                ListType.loca, CatalogueRecords.Empty, LocalFileSnapshot.Empty);
            var second = ListMerge.Merge(Line(fillers, ("Grundspiel", ["a.pdf"]), ("Erweiterung", ["c.pdf", "b.pdf", "dup.pdf", "d.pdf", "dup.pdf"])),
                ListType.bundles, first.Catalogue, LocalFileSnapshot.Empty);
            return Show(first.Catalogue) + " | " + Show(second.Catalogue);
        }

        string few = Merged(0);
        Assert.Equal("Grundspiel: a.pdf=a.pdf= b.pdf=b.pdf= dup.pdf=dup.pdf= / Erweiterung: c.pdf=c.pdf= | " +
                     "Grundspiel: a.pdf=a.pdf= / Erweiterung: c.pdf=c.pdf= b.pdf=b.pdf= dup.pdf=dup.pdf= d.pdf=d.pdf=", few);
        // 10 fillers: the first list's line fits the array, the second's needs the dictionary; 40: the dictionary for both.
        Assert.Equal(few, Merged(10));
        Assert.Equal(few, Merged(40));
    }

    [Fact]
    public void A_package_grown_one_file_at_a_time_finds_every_file_again()
    {
        // One file at a time through the public entry: the 17th outgrows the array while it is added.
        var package = new PackageData { id = "game" };
        for (int i = 0; i < 40; i++) package.AddResource(true, "f" + i + ".pdf", 1, ResourceType.pdf, "v1", "v1", i % 3, LocalFileSnapshot.Empty);
        // Every file again with a new version: found, not added twice.
        for (int i = 0; i < 40; i++) package.AddResource(true, "f" + i + ".pdf", 2, ResourceType.pdf, "v2", "v2", i % 3, LocalFileSnapshot.Empty);

        Assert.Equal(40, package.parts.Sum(p => p.resources.Count));
        Assert.All(package.parts.SelectMany(p => p.resources), r => Assert.Equal("v2", r.checksum2));
    }
}
