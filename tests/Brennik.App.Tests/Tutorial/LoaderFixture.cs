using System.IO.Compression;
using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Tutorials;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Tutorial;

/// <summary>
/// A headless run with the loader's surviving logic object, a data folder and one package per test
/// whose bundle files the test writes: real bundles from <see cref="BundleWriter"/>, or damaged bytes.
/// </summary>
public sealed class LoaderFixture : IDisposable
{
    readonly TempFolder folder = new("brennik-loader");
    public string DataFolder => folder.Path;
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly List<bool> Reports = new();

    public LoaderFixture()
    {
        AppStatics.ResetAll();
        Bundle.UnloadAll();
        Runtime = Content.CatalogueScope.StartEmptyCatalogue(DataFolder);
        Host = new HeadlessHost(Runtime);
        var logic = new SceneObject("global") { SurvivesSceneChange = true, Components = { new TutorialLoader(), new TutorialLocaManager() } };
        Runtime.SceneRoot.Children.Add(logic);
        Runtime.SceneRoot.Children.Add(new SceneObject("MainSceneObject"));
        Host.Step();
    }

    public void Report(bool success) => Reports.Add(success);

    /// <summary>Adds a package whose files are the given (type, file name) pairs.</summary>
    public PackageData AddPackage(string id, params (ResourceType Type, string File)[] files)
    {
        var p = new PackageData { id = id };
        foreach (var (type, file) in files) p.AddResource(true, file, 1, type, "x", "x", 0);
        PackageList.packages.Add(p);
        return p;
    }

    public string PathOf(string id, string file)
    {
        string path = Path.Combine(DataFolder, id, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    public void Put(string id, string file, byte[] bytes) => File.WriteAllBytes(PathOf(id, file), bytes);

    public void Put(string id, string file, BundleWriter writer)
    {
        var bytes = writer.ToBytes(out var error);
        Assert.True(bytes != null, error);
        Put(id, file, bytes);
    }

    /// <summary>A scene bundle whose scene "Board" holds a <see cref="TutorialInfo"/> and a board object.</summary>
    public static BundleWriter SceneBundle(string name) =>
        new BundleWriter(name, "scene").AddScene("Board", [new SceneObject("Content") { Components = { new TutorialInfo { chapter = ["CH_1"] } }, Children = { new SceneObject("BoardMesh") } }]);

    public static BundleWriter PrefabBundle(string name) =>
        new BundleWriter(name, "templates").AddTemplate(new SceneObject("Step_Board") { Children = { new SceneObject("Piece") } }, "step_board");

    public static BundleWriter LocaBundle(string name) =>
        new BundleWriter(name, "loca").AddAsset("step_1", MediaAssetTypes.Sound, ContentRecordTests.Wav());

    /// <summary>A zip with a manifest that lists nothing.</summary>
    public static byte[] EmptyBundle(string name)
    {
        using var m = new MemoryStream();
        using (var zip = new ZipArchive(m, ZipArchiveMode.Create, true))
        {
            using var w = new StreamWriter(zip.CreateEntry("manifest.json").Open(), new UTF8Encoding(false));
            w.Write("{\"name\": \"" + name + "\", \"kind\": \"scene\", \"assets\": []}");
        }
        return m.ToArray();
    }

    /// <summary>A zip whose manifest lists one scene stored at <paramref name="scenePath"/> (a one-object tree).</summary>
    public static byte[] SceneAt(string name, string scenePath)
    {
        using var m = new MemoryStream();
        using (var zip = new ZipArchive(m, ZipArchiveMode.Create, true))
        {
            using (var w = new StreamWriter(zip.CreateEntry("manifest.json").Open(), new UTF8Encoding(false)))
                w.Write("{\"name\": \"" + name + "\", \"kind\": \"scene\", \"assets\": [{\"name\": \"b\", \"type\": \"scene\", \"path\": \"" + scenePath + "\"}]}");
            using (var w = new StreamWriter(zip.CreateEntry(scenePath).Open(), new UTF8Encoding(false)))
                w.Write("{\"format\": \"brennik.objects\", \"version\": 1, \"objects\": [{\"name\": \"Root\"}]}");
        }
        return m.ToArray();
    }

    /// <summary>A complete game: the three bundles and its UTF-16 text file (with a byte-order mark).</summary>
    public PackageData GoodGame(string id, bool withPrefabs = true)
    {
        var files = new List<(ResourceType, string)> { (ResourceType.sceneBundle, id + "_scene") };
        if (withPrefabs) files.Add((ResourceType.prefabBundle, id + "_prefabs"));
        files.Add((ResourceType.locaBundle, id + "_loca_de"));
        files.Add((ResourceType.loca, "loca_de.xml"));
        var p = AddPackage(id, files.ToArray());
        Put(id, id + "_scene", SceneBundle(id + "_scene"));
        if (withPrefabs) Put(id, id + "_prefabs", PrefabBundle(id + "_prefabs"));
        Put(id, id + "_loca_de", LocaBundle(id + "_loca_de"));
        Put(id, "loca_de.xml", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("<language><Default><GameName>" + id + "</GameName></Default></language>")).ToArray());
        return p;
    }

    /// <summary>Loads and steps until the callback has been told; answers what it was told.</summary>
    public bool Load(string id)
    {
        int before = Reports.Count;
        TutorialLoader.LoadTutorial(id, Report);
        Assert.True(Host.StepUntil(() => Reports.Count > before, 10), "the load of " + id + " never reported");
        Host.Step();
        Assert.Equal(before + 1, Reports.Count);
        return Reports[^1];
    }

    public static bool Logged(string text) => Log.Snapshot().Any(e => e.Message == text);

    public void Dispose()
    {
        TutorialLoader.ResetStatics();
        Bundle.UnloadAll();
        PackageList.ResetState();
        Paths.Reset();
        folder.Dispose();
    }
}
