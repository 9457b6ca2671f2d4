using System.Runtime.CompilerServices;
using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.App.Tests.Robustness;

/// <summary>
/// A temporary folder with the data folder inside it and bait files around it ("outside.png", "passwd",
/// a sibling package folder), so a read that escapes the data folder shows as a changed tree.
/// </summary>
sealed class Sandbox : IDisposable
{
    readonly TempFolder root = new("brennik-fuzz");
    public string Root => root.Path;
    public readonly string DataFolder;
    public readonly Runtime Runtime;

    public Sandbox()
    {
        DataFolder = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataFolder);
        foreach (var bait in new[] { "outside.png", "passwd", Path.Combine("etc", "passwd"), Path.Combine("mill_valley", "icon.png"), Path.Combine("sub", "inner.png") })
        {
            string path = Path.Combine(Root, bait);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "bait");
        }
        Runtime = Content.CatalogueScope.StartEmptyCatalogue(DataFolder);
    }

    /// <summary>Everything around the data folder.</summary>
    public SortedDictionary<string, string> Outside() => Fuzz.Snapshot(Root, DataFolder);

    public SortedDictionary<string, string> Inside() => Fuzz.Snapshot(DataFolder);

    public string SavedCopy => Path.Combine(DataFolder, "brennik_de_android.sav3");
    public string OldCopy => Path.Combine(DataFolder, "brennik_de_android.sav2");

    public void PutFile(string package, string file)
    {
        string path = Path.Combine(DataFolder, package, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "data");
    }

    public static string FixtureFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "..", "Content", "Fixtures");

    /// <summary>The fixtures of these tests (the content kit's lists).</summary>
    public static string OwnFixtureFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures");

    public static string Fixture(string name) => File.ReadAllText(Path.Combine(FixtureFolder(), name), Encoding.UTF8);

    public static byte[] FixtureBytes(string name) => File.ReadAllBytes(Path.Combine(FixtureFolder(), name));

    /// <summary>
    /// The catalogue as comparable lines, one per package and section. The order of packages and of the
    /// files inside a part follows the merge history and means nothing, so it is left out.
    /// </summary>
    public static string[] Catalogue()
    {
        var lines = PackageList.packages.Select(p =>
            p.id + "|" + p.section + "|" + p.title + "|" + p.prio + " keep=" + p.keep + string.Concat(p.parts.Select(part =>
                " / " + part.title + ": " + string.Join("; ", part.resources.Select(r =>
                    r.type + " " + r.filename + " " + Version(r) + " " + r.checksum2 + " " + r.state).Order(StringComparer.Ordinal)))))
            .Order(StringComparer.Ordinal).ToList();
        lines.AddRange(PackageList.sections.Select(s => "section " + s.id + "|" + s.title + ": " + string.Join(",", s.packages.Select(p => p.id).Order(StringComparer.Ordinal))));
        return lines.ToArray();
    }

    // The version a file has or will have once fetched: a file not on disk may still carry an older
    // list's version checksum, which its download replaces by the pending one.
    static string Version(PackageResource r) => r.checksum1New.Length > 0 ? r.sizeNew + " " + r.checksum1New : r.size + " " + r.checksum1;

    /// <summary>Fails with the lines that differ when the catalogue is not <paramref name="expected"/>.</summary>
    public static void AssertCatalogue(string[] expected)
    {
        var actual = Catalogue();
        if (expected.SequenceEqual(actual)) return;
        throw new Xunit.Sdk.XunitException("catalogue differs\nexpected only:\n  " + string.Join("\n  ", expected.Except(actual))
            + "\nfound only:\n  " + string.Join("\n  ", actual.Except(expected)));
    }

    /// <summary>The good server lists, merged the way an update merges them.</summary>
    public static void ApplyGoodLists()
    {
        PackageList.SetData(Fixture("loca_20100.txt"), ListType.loca);
        PackageList.SetData(Fixture("bundles_20100.txt"), ListType.bundles);
    }

    public void Dispose()
    {
        AppStatics.ResetAll();
        root.Dispose();
    }
}
