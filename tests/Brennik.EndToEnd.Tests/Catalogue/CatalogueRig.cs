using Brennik.App.App;
using Brennik.App.Content;
using Brennik.ContentKit.Build;
using Brennik.ContentServer;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.EndToEnd.Tests.Catalogue;

/// <summary>
/// A copy of the repository's sample games, the tree the content kit builds from it, the real content
/// server serving that tree on loopback, and headless apps (package list and download queue) on fresh
/// data folders.
/// </summary>
public sealed class CatalogueRig : IAsyncDisposable
{
    int dataFolders;

    readonly TempFolder root;

    CatalogueRig(TempFolder root, ContentServerHost server)
    {
        this.root = root;
        Server = server;
    }

    public string Root => root.Path;
    public ContentServerHost Server { get; }
    public string Samples => Path.Combine(Root, "samples");
    public string Tree => Path.Combine(Root, "tree");
    public string Catalogue => Path.Combine(Tree, "fabelo_app", "v3_3_5");
    public readonly List<(bool Server, bool Success)> Reports = new();

    public static async Task<CatalogueRig> StartAsync()
    {
        var root = new TempFolder("brennik-cat-e2e");
        string samples = BuildCommand.FindSamples(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no samples folder above " + AppContext.BaseDirectory);
        CopyFolder(samples, root.File("samples"));
        new TreeBuilder(root.File("samples"), root.File("tree")).Build();
        var server = await ContentServerHost.StartOnLoopbackAsync(root.File("tree"));
        return new CatalogueRig(root, server);
    }

    /// <summary>Builds the tree again from the (changed) samples.</summary>
    public void Rebuild() => new TreeBuilder(Samples, Tree).Build();

    /// <summary>A headless app on a new data folder (or the given one, for a restart).</summary>
    public (Runtime Rt, HeadlessHost Host, string Data) StartApp(string? dataFolder = null, bool offline = false)
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        AppStatics.ResetAll();
        dataFolder ??= Path.Combine(Root, "data-" + dataFolders++);
        Directory.CreateDirectory(dataFolder);
        var rt = new Runtime(new RuntimeOptions { DataFolder = dataFolder, Offline = offline });
        var host = new HeadlessHost(rt);
        rt.Online.ContentServer = Server.Address;
        Assert.True(Paths.SetServer(Server.Address, out _));
        PackageList.localeSource = () => "de";
        rt.Add(new SceneObject("_global") { Components = { new PackageList(), new Downloader() } });
        host.Step();
        PackageList.Init(false);
        Reports.Clear();
        PackageList.callbackOnUpdated = (server, success) => Reports.Add((server, success));
        return (rt, host, dataFolder);
    }

    /// <summary>Runs one server update to its end (both lists applied or refused).</summary>
    public void Update(HeadlessHost host)
    {
        int before = Reports.Count;
        PackageList.UpdateList((server, success) => Reports.Add((server, success)));
        Assert.True(host.StepUntil(() => !PackageList.IsUpdating && Reports.Count > before, 30), "the update did not end");
    }

    /// <summary>Downloads every file of a package through the queue and waits until the queue is empty.</summary>
    public static void DownloadAll(HeadlessHost host, PackageData package)
    {
        Assert.True(package.Download(-1, null));
        // The queue's end has the saved copy written on a worker; it is in place a frame or two later.
        Assert.True(host.StepUntil(() => Downloader.NumFilesInList() == 0 && !PackageList.IsSaving, 60), "the downloads did not end");
        Assert.All(package.parts.SelectMany(p => p.resources), r => Assert.Equal(ResourceState.ready, r.state));
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        AppStatics.ResetAll();
        root.Dispose();
    }
}
