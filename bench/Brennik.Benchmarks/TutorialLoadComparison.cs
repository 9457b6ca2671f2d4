using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Tutorials;
using Brennik.ContentKit.Build;
using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering;
using Brennik.Engine.Scene;

namespace Brennik.Benchmarks;

/// <summary>
/// Loading the family sample game from its downloaded files through <see cref="TutorialLoader"/> (scene,
/// template and language bundles, the text file, the scene) up to its first drawn frame, against opening
/// the same zip files and parsing their JSON entries alone, interleaved in one run. Frames run back to back
/// on the main thread (no pacing), so the load's time is its work; the longest frame is reported too.
///   dotnet run -c Release --project bench/Brennik.Benchmarks -- tutorial-load [RUNS]
/// </summary>
public static class TutorialLoadComparison
{
    const string Id = "brennik_mill_valley";

    public static int Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15;
        string root = Path.Combine(Path.GetTempPath(), "brennik-bench-load-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            string samples = BuildCommand.FindSamples(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no samples folder");
            new TreeBuilder(samples, Path.Combine(root, "tree")).Build();
            string catalogue = Path.Combine(root, "tree", "fabelo_app", "v3_3_5");
            var files = new (ResourceType Type, string Name, string From)[]
            {
                (ResourceType.sceneBundle, Id + "_scene", Path.Combine(catalogue, "_android", Id + "_scene")),
                (ResourceType.prefabBundle, Id + "_prefabs", Path.Combine(catalogue, "_android", Id + "_prefabs")),
                (ResourceType.locaBundle, Id + "_loca_de", Path.Combine(catalogue, "_android", Id + "_loca_de")),
                (ResourceType.loca, "loca_de.xml", Path.Combine(catalogue, Id, "loca_de.xml")),
            };
            string data = Path.Combine(root, "data");
            Directory.CreateDirectory(Path.Combine(data, Id));
            foreach (var f in files) File.Copy(f.From, Path.Combine(data, Id, f.Name));
            string[] zips = files.Where(f => f.Type != ResourceType.loca).Select(f => Path.Combine(data, Id, f.Name)).ToArray();

            Log.ToConsole = false;
            var loads = new List<double>();
            var parses = new List<double>();
            double worstFrame = 0;
            // The first load of a process also pays the JIT; its longest frame counts against the budget too.
            double cold = Load(data, files, out double coldFrame);
            ParseOnly(zips);
            for (int i = 0; i < runs; i++)
            {
                loads.Add(Load(data, files, out double frame));
                worstFrame = Math.Max(worstFrame, frame);
                parses.Add(ParseOnly(zips));
            }
            loads.Sort();
            parses.Sort();
            double load = loads[runs / 2], parse = parses[runs / 2];
            Console.WriteLine("first load in the process: " + Ms(cold) + " ms, longest frame " + Ms(coldFrame) + " ms");
            Console.WriteLine("load to first frame: median " + Ms(load) + " ms (" + Ms(loads[0]) + "–" + Ms(loads[^1]) + ")");
            Console.WriteLine("zip + JSON alone:    median " + Ms(parse) + " ms (" + Ms(parses[0]) + "–" + Ms(parses[^1]) + ")");
            Console.WriteLine("ratio of medians " + (load / parse).ToString("0.00", CultureInfo.InvariantCulture) +
                ", of the fastest runs " + (loads[0] / parses[0]).ToString("0.00", CultureInfo.InvariantCulture) + ", longest frame during a load " + Ms(worstFrame) + " ms");
            BenchResults.Add("load a game to its first frame (median)", load * 1000, "zip + JSON of its bundles alone", parse * 1000, "ms");
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static string Ms(double seconds) => (seconds * 1000).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>One load in a fresh runtime: seconds from the call to the first drawn frame of the game's scene; the longest frame.</summary>
    static double Load(string data, (ResourceType Type, string Name, string From)[] files, out double longestFrame)
    {
        AppStatics.ResetAll();
        Bundle.UnloadAll();
        var rt = new Runtime(new RuntimeOptions { DataFolder = data, TargetFrameRate = 60 });
        Paths.Reset();
        Paths.SetServer("https://content.example.org", out _);
        PackageList.ResetState();
        var package = new PackageData { id = Id };
        foreach (var f in files) package.AddResource(true, f.Name, 1, f.Type, "x", "x", 0);
        PackageList.packages.Add(package);
        rt.SceneRoot.Children.Add(new SceneObject("global") { SurvivesSceneChange = true, Components = { new TutorialLoader(), new TutorialLocaManager() } });
        var renderer = new NullRenderer(540, 960);
        rt.RunFrame(1 / 60f);

        bool done = false, ok = false;
        longestFrame = 0;
        var watch = Stopwatch.StartNew();
        TutorialLoader.LoadTutorial(Id, s => { done = true; ok = s; });
        while (!done)
        {
            long before = Stopwatch.GetTimestamp();
            rt.RunFrame(1 / 60f);
            longestFrame = Math.Max(longestFrame, Stopwatch.GetElapsedTime(before).TotalSeconds);
            if (watch.Elapsed.TotalSeconds > 30) throw new TimeoutException("the load did not end");
        }
        long drawStart = Stopwatch.GetTimestamp();
        rt.RunFrame(1 / 60f);
        rt.Render(renderer);
        longestFrame = Math.Max(longestFrame, Stopwatch.GetElapsedTime(drawStart).TotalSeconds);
        double seconds = watch.Elapsed.TotalSeconds;
        if (!ok) throw new InvalidOperationException("the load failed");
        TutorialLoader.UnloadTutorial();
        rt.RunFrame(1 / 60f);
        return seconds;
    }

    /// <summary>Opens each zip, reads every entry and parses the JSON ones (manifests, trees, clips); builds nothing.</summary>
    static double ParseOnly(string[] zips)
    {
        var watch = Stopwatch.StartNew();
        long bytes = 0;
        foreach (string path in zips)
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                using var s = entry.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                bytes += m.Length;
                if (entry.FullName.EndsWith(".json", StringComparison.Ordinal) || entry.FullName.EndsWith(".scene", StringComparison.Ordinal) || entry.FullName.EndsWith(".template", StringComparison.Ordinal))
                {
                    using var doc = JsonDocument.Parse(m.ToArray());
                    bytes += doc.RootElement.ValueKind == JsonValueKind.Object ? 1 : 0;
                }
            }
        }
        GC.KeepAlive(bytes);
        return watch.Elapsed.TotalSeconds;
    }
}
