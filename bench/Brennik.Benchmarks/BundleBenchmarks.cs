using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Benchmarks;

/// <summary>A component with a typical handful of fields, one of them a reference into its tree.</summary>
public sealed class BenchPiece : Component
{
    public int Number;
    public float Speed = 1.5f;
    public string Label = "";
    public Vector3 Offset;
    public List<int> Values = new();
    public SceneObject? Partner;
}

/// <summary>
/// Opening a bundle that holds one template of 1,000 objects (each with a component of six fields and
/// a rectangle), and copying that template. Baselines: unzipping the same bundle and parsing its JSON
/// without building anything (the floor for opening), and building the same 1,000 objects in code
/// (the floor for copying). The ratios say what the object building and the reference fixing cost.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BundleBenchmarks
{
    const int Objects = 1000;
    string folder = "";
    string path = "";
    SceneObject template = null!;
    readonly BundleReadOptions options = new() { Components = Registry() };

    static ComponentTypeRegistry Registry()
    {
        var r = new ComponentTypeRegistry();
        r.Register<BenchPiece>();
        return r;
    }

    /// <summary>A root with 10 groups of 10 rows of 9 pieces: 1 + 10 + 100 + 900 = 1,011 objects, cut to 1,000.</summary>
    public static SceneObject MakeTemplate(int objects)
    {
        var root = new SceneObject("Board_Template");
        int made = 1;
        SceneObject? previous = null;
        for (int g = 0; g < 10 && made < objects; g++)
        {
            var group = new SceneObject("Group" + g) { Rect = RectLayout.Stretch };
            group.SetParent(root);
            made++;
            for (int r = 0; r < 10 && made < objects; r++)
            {
                var row = new SceneObject("Row" + r) { Rect = RectLayout.Stretch };
                row.SetParent(group);
                made++;
                for (int p = 0; p < 9 && made < objects; p++)
                {
                    var piece = new SceneObject("Piece" + p)
                    {
                        Rect = new RectLayout { AnchorMin = new(p / 9f, 0), AnchorMax = new((p + 1) / 9f, 1) },
                        LocalPosition = new Vector3(p, r, g),
                        Components = { new BenchPiece { Number = made, Label = "piece " + made, Offset = new(1, 2, 3), Values = [made, made * 2], Partner = previous } },
                    };
                    piece.SetParent(row);
                    previous = piece;
                    made++;
                }
            }
        }
        return root;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        folder = Path.Combine(Path.GetTempPath(), "brennik-bench-bundle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "board.bundle");
        var writer = new BundleWriter("board", "templates") { Components = options.Components }.AddTemplate(MakeTemplate(Objects));
        if (!writer.WriteTo(path, out var error)) throw new InvalidOperationException(error);
        template = Bundle.Open(path, out error, options)?.LoadAsset<SceneObject>("board_template") ?? throw new InvalidOperationException(error);
        int count = template.SelfAndDescendants().Count();
        if (count != Objects) throw new InvalidOperationException("the template has " + count + " objects");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark(Baseline = true), BenchmarkCategory("open")]
    public int UnzipAndParseOnly()
    {
        using var zip = ZipFile.OpenRead(path);
        int n = 0;
        foreach (var entry in zip.Entries)
        {
            using var s = entry.Open();
            using var doc = JsonDocument.Parse(s);
            n += doc.RootElement.GetRawText().Length > 0 ? 1 : 0;
        }
        return n;
    }

    [Benchmark, BenchmarkCategory("open")]
    public Bundle? OpenBundle() => Bundle.Open(path, out _, options);

    [Benchmark(Baseline = true), BenchmarkCategory("copy")]
    public SceneObject BuildInCode() => MakeTemplate(Objects);

    [Benchmark, BenchmarkCategory("copy")]
    public SceneObject CopyTemplate() => template.Instantiate();
}
