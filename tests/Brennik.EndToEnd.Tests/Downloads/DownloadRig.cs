using System.Diagnostics;
using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.ContentServer;
using Brennik.DownloadDriver;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Timing;

namespace Brennik.EndToEnd.Tests.Downloads;

/// <summary>
/// A content tree with one made-up package, the real content server serving it on loopback, and the
/// fault-injecting proxy in front of it. <see cref="StartApp"/> makes a headless app with a fresh data
/// folder that talks to the proxy.
/// </summary>
public sealed class DownloadRig : IAsyncDisposable
{
    public const string PackageId = "mill_valley";

    readonly TempFolder data = new("brennik-dl-e2e");
    readonly TempFolder tree;
    readonly List<string> dataFolders = new();

    DownloadRig(TempFolder tree, List<PackageTree.WrittenFile> files, ContentServerHost server, FaultProxy proxy)
    {
        this.tree = tree;
        Files = files;
        Server = server;
        Proxy = proxy;
    }

    public List<PackageTree.WrittenFile> Files { get; private set; }

    /// <summary>Publishes a new version of every file (other bytes, other checksums) and the lists naming them.</summary>
    public void PublishNewVersion(int seed)
    {
        var specs = Files.Select(f => new PackageTree.FileSpec(f.Type, f.Name, f.Size)).ToArray();
        Files = PackageTree.Write(Tree, PackageId, specs, seed);
    }
    public ContentServerHost Server { get; }
    public FaultProxy Proxy { get; }
    public string Tree => Server.Root;

    public static async Task<DownloadRig> StartAsync(long videoBytes = 3_000_000, PackageTree.FileSpec[]? files = null)
    {
        var tree = new TempFolder("brennik-dl-tree");
        var written = PackageTree.Write(tree.Path, PackageId, files ?? PackageTree.Small(videoBytes));
        var server = await ContentServerHost.StartOnLoopbackAsync(tree.Path);
        var proxy = await FaultProxy.StartAsync(server.Address);
        return new DownloadRig(tree, written, server, proxy);
    }

    public string NewDataFolder()
    {
        string d = data.File("data-" + dataFolders.Count);
        Directory.CreateDirectory(d);
        dataFolders.Add(d);
        return d;
    }

    /// <summary>A headless app (package list and download queue) on <paramref name="dataFolder"/>, fetching through the proxy.</summary>
    public (Runtime Rt, HeadlessHost Host) StartApp(string dataFolder)
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        AppStatics.ResetAll();
        // The pauses between attempts follow the wall clock; here it follows the app's clock, which the
        // headless host keeps to real time while a request is in flight and runs ahead while none is.
        Runtime? run = null;
        var wall = new WallClock(() => new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(run?.Clock.Time ?? 0));
        var rt = run = new Runtime(new RuntimeOptions { DataFolder = dataFolder, WallClock = wall });
        var host = new HeadlessHost(rt);
        rt.Online.ContentServer = Proxy.BaseAddress;
        Assert.True(Paths.SetServer(Proxy.BaseAddress, out _));
        PackageList.localeSource = () => "de";
        rt.Add(new SceneObject("_global") { Components = { new PackageList(), new Downloader() } });
        host.Step();
        PackageList.Init(false);
        return (rt, host);
    }

    /// <summary>Fetches the catalogue from the server and answers the package.</summary>
    public static PackageData UpdateList(HeadlessHost host)
    {
        bool done = false;
        PackageList.UpdateList((server, ok) => done |= server && ok);
        Assert.True(host.StepUntil(() => done && !PackageList.IsUpdating, 30), "the catalogue did not arrive");
        return PackageList.GetPackage(PackageId) ?? throw new InvalidOperationException("no package " + PackageId);
    }

    public static bool AllReady(PackageData p) =>
        p.parts.SelectMany(part => part.resources).All(r => r.state == ResourceState.ready) && Downloader.NumFilesInList() == 0;

    /// <summary>Every file at its place in <paramref name="dataFolder"/> is whole (its checksum matches); answers the names present.</summary>
    public List<string> CheckedFilesIn(string dataFolder)
    {
        var present = new List<string>();
        foreach (var f in Files)
        {
            string path = Path.Combine(dataFolder, PackageId, f.Name);
            if (!File.Exists(path)) continue;
            Assert.True(PackageTree.Checksum(path) == f.Checksum, f.Name + " is at its place but is not the right file");
            present.Add(f.Name);
        }
        return present;
    }

    public static string[] TempFiles(string dataFolder) =>
        Directory.Exists(Path.Combine(dataFolder, PartialFiles.FolderName)) ? Directory.GetFiles(Path.Combine(dataFolder, PartialFiles.FolderName)) : [];

    // ---------------------------------------------------------------- the driver as a child process

    public static string DriverDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = here.Name, config = here.Parent!.Name;
            var top = here;
            while (top != null && !File.Exists(Path.Combine(top.FullName, "Brennik.slnx"))) top = top.Parent;
            if (top == null) throw new InvalidOperationException("no Brennik.slnx above " + AppContext.BaseDirectory);
            string dll = Path.Combine(top.FullName, "tests", "Brennik.DownloadDriver", "bin", config, tfm, "Brennik.DownloadDriver.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException("Brennik.DownloadDriver is not built: " + dll);
            return dll;
        }
    }

    /// <summary>Starts the driver downloading the package into <paramref name="dataFolder"/>; its output lines go to <paramref name="lines"/>.</summary>
    public Process StartDriver(string dataFolder, List<string> lines, StringBuilder errors, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DriverDll);
        foreach (var a in new[] { "run", "--server", Proxy.BaseAddress, "--data", dataFolder, "--package", PackageId, "--timeout", "120" })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public async ValueTask DisposeAsync()
    {
        await Proxy.DisposeAsync();
        await Server.DisposeAsync();
        AppStatics.ResetAll();
        Log.ToConsole = true;
        data.Dispose();
        tree.Dispose();
    }
}
