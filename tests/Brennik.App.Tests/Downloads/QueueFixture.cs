using System.Security.Cryptography;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Timing;

namespace Brennik.App.Tests.Downloads;

/// <summary>
/// A headless runtime with a fresh data folder, a <see cref="Downloader"/> in the scene and a
/// <see cref="FakeFileServer"/> behind it. Records every callback and broadcast as text ("a:120:F").
/// </summary>
public sealed class QueueFixture : IDisposable
{
    readonly TempFolder folder = new("brennik-dl");
    public string Folder => folder.Path;
    public readonly Runtime Rt;
    public readonly HeadlessHost Host;
    public readonly FakeFileServer Server;
    public readonly Downloader Queue;
    public readonly List<string> Heard = new();
    public int Saves;
    public bool Online = true;

    /// <summary>The run's wall clock; it stands still except as <see cref="WallPerFrame"/> moves it each frame.</summary>
    public readonly WallClock Wall = WallClock.Fixed(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>How far the wall clock moves each frame: one frame's length unless a test says otherwise.</summary>
    public TimeSpan WallPerFrame = TimeSpan.FromSeconds(1.0 / 30);

    /// <summary>Frames the host held to real time (it would have slept); nothing sleeps in these tests.</summary>
    public int PacedFrames;
    readonly DownloadUpdateDelegate listener;

    public QueueFixture(Action<string>? beforeStart = null)
    {
        Directory.CreateDirectory(Folder);
        beforeStart?.Invoke(Folder);
        Log.ClearCapture();
        Log.ToConsole = false;
        Rt = new Runtime(new RuntimeOptions { DataFolder = Folder, WallClock = Wall });
        Rt.AddBeforeUpdate(() => Wall.Advance(WallPerFrame));
        Host = new HeadlessHost(Rt) { Sleep = _ => PacedFrames++ };
        Server = new FakeFileServer(Rt);
        Downloader.SendRequest = Server.Send;
        Downloader.SaveList = () => Saves++;
        Downloader.IsOnline = () => Online;
        listener = (b, id, f) => Heard.Add("*" + id + ":" + b + ":" + (f ? "T" : "F"));
        Downloader.onDownloadUpdated += listener;
        Queue = new Downloader();
        Rt.Add(new SceneObject("_global") { Components = { Queue } });
    }

    public string LocalPath(string package, string file) => Path.Combine(Folder, package, file);

    /// <summary>Queues a file served by the fake server; its callback reports into <see cref="Heard"/> under <paramref name="tag"/>.</summary>
    public (string Url, string Local) Enqueue(string tag, byte[] content, bool high = false, string package = "pkg", string? checksum = null)
    {
        string url = Server.Add(package + "/" + tag, content);
        string local = LocalPath(package, tag);
        Downloader.Download(url, local, package, checksum ?? Md5(content), (ulong)content.Length,
            (b, id, f) => Heard.Add(tag + ":" + b + ":" + (f ? "T" : "F")), high);
        return (url, local);
    }

    public static string Md5(byte[] content) => Convert.ToBase64String(MD5.HashData(content));

    public static byte[] Bytes(int n, int seed = 1)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>Callback reports of one tag, in order.</summary>
    public List<string> Of(string tag) => Heard.Where(h => h.StartsWith(tag + ":", StringComparison.Ordinal)).ToList();

    /// <summary>Final reports ("tag:bytes:T") of every callback, in order.</summary>
    public List<string> Finished() => Heard.Where(h => !h.StartsWith('*') && h.EndsWith(":T", StringComparison.Ordinal)).ToList();

    public bool RunUntilEmpty(double maxSeconds = 60) =>
        Host.StepUntil(() => Downloader.NumFilesInList() == 0 && Downloader.downloadStatus == DownloadStatus.undef, maxSeconds);

    public static bool Logged(string exact) => Log.Snapshot().Any(e => e.Message == exact);

    public static int CountLogged(string exact) => Log.Snapshot().Count(e => e.Message == exact);

    public string[] TempFiles() =>
        Directory.Exists(Path.Combine(Folder, PartialFiles.FolderName)) ? Directory.GetFiles(Path.Combine(Folder, PartialFiles.FolderName)) : [];

    public void Dispose()
    {
        Downloader.CancelAll();
        Downloader.onDownloadUpdated -= listener;
        Downloader.ResetStatics();
        Rt.Routines.StopAll();
        Log.ToConsole = true;
        folder.Dispose();
    }
}
