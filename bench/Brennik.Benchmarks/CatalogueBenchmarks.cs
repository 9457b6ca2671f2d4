using System.Text;
using BenchmarkDotNet.Attributes;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Benchmarks;

/// <summary>
/// Parse and merge of a catalogue of 10,000 packages (each with two parts and nine files), against
/// the bare string splitting of the same text as the baseline. The merge runs on a real data folder,
/// so each new file costs the look for a local copy that the app makes too. Runs with the program's
/// runtime settings (<see cref="AppRuntimeAttribute"/>).
/// </summary>
[MemoryDiagnoser]
[AppRuntime]
public class CatalogueBenchmarks
{
    const int Packages = 10_000;
    const string SavedCopyName = "brennik_de_android" + PackageList.fileExtension;
    string loca = "";
    string bundles = "";
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "brennik-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _ = new Runtime(new RuntimeOptions { DataFolder = folder });
        Paths.Reset();
        Paths.SetServer("https://content.example.org", out _);
        (loca, bundles) = MakeLists(Packages);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PackageList.ResetState();
        Directory.Delete(folder, true);
    }

    internal static (string Loca, string Bundles) MakeLists(int count)
    {
        var l = new StringBuilder("brennik_loca|20100|de\nfamily|Familienspiele\nescape|Rätselspiele\nstrategy|Strategiespiele\n");
        var b = new StringBuilder("brennik_bundles|20100|de\n");
        string[] sections = { "family", "escape", "strategy" };
        for (int i = 0; i < count; i++)
        {
            string id = "game_" + i.ToString("D5");
            l.Append(id).Append('|').Append(sections[i % 3]).Append("|Spiel Nummer ").Append(i).Append('|').Append(i % 100).Append("|2");
            l.Append("¬6|Grundspiel|");
            foreach (var (type, file) in new[] { ("icon", "icon.png"), ("iconBig", "icon_big.png"), ("loca", "loca_de.xml"), ("loca", "features.xml"), ("faq", "faq_de.xml"), ("pdf", "rules_de.pdf") })
                l.Append(type).Append('|').Append(file).Append("|123456|").Append("q1w2e3r4t5y6u7i8o9p0aa==|q1w2e3r4t5y6u7i8o9p0aa==|");
            l.Append("¬1|Erweiterung|pdf|expansion_de.pdf|54321|zx12cv34bn56m78zx90cvb==|zx12cv34bn56m78zx90cvb==|\n");
            b.Append(id).Append("||||2¬2||sceneBundle|").Append(id).Append("_scene|700000|abababababababababab12==|abababababababababab12==|prefabBundle|")
             .Append(id).Append("_prefabs|300000|cdcdcdcdcdcdcdcdcdcd34==|cdcdcdcdcdcdcdcdcdcd34==|¬0||\n");
        }
        return (l.ToString(), b.ToString());
    }

    /// <summary>What any reader of the format must do at least: split lines, segments and fields.</summary>
    [Benchmark(Baseline = true)]
    public int SplitOnly() => Split(loca, bundles);

    internal static int Split(string loca, string bundles)
    {
        int fields = 0;
        foreach (var line in loca.Replace("\r", "").Split('\n'))
            foreach (var segment in line.Split('¬'))
                fields += segment.Split('|').Length;
        foreach (var line in bundles.Replace("\r", "").Split('\n'))
            foreach (var segment in line.Split('¬'))
                fields += segment.Split('|').Length;
        return fields;
    }

    /// <summary>
    /// A first start: both lists into an empty catalogue, clean-up and the saved copy written. The saved
    /// copy of the run before goes first, or the start would read it back and merge over it.
    /// </summary>
    [Benchmark]
    public int MergeIntoEmpty()
    {
        PackageList.ResetState();
        PackageList.localeSource = static () => "de";
        Paths.TryDelete(Paths.GetSavePath(SavedCopyName));
        PackageList.Init(false);
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
        return PackageList.numPackages;
    }

    /// <summary>A later update: the same lists merged over the catalogue that is already there.</summary>
    [Benchmark]
    public int MergeOverExisting()
    {
        if (PackageList.numPackages != Packages) MergeIntoEmpty();
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
        return PackageList.numPackages;
    }

    /// <summary>The next start offline: the saved copy read back.</summary>
    [Benchmark]
    public int ReadSavedCopy()
    {
        if (PackageList.numPackages != Packages) MergeIntoEmpty();
        PackageList.Init(true);
        return PackageList.numPackages;
    }
}
