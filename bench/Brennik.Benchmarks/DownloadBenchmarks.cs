using BenchmarkDotNet.Attributes;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Benchmarks;

/// <summary>
/// The download queue's cost per frame while a file streams (the request routine's poll, a progress
/// report to the file's callback and to 20 listeners) with 1,000 files waiting, against an empty frame
/// of the same runtime as the baseline. The steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DownloadQueueFrameBenchmarks
{
    Runtime rt = null!;
    Runtime idle = null!;
    Streaming request = null!;
    FileDownloadHandler? handler;
    long bytes;
    readonly List<DownloadUpdateDelegate> listeners = new();

    /// <summary>A request that never ends; each frame another block "arrives".</summary>
    sealed class Streaming : IDownloadRequest
    {
        public bool IsDone => false;
        public int ResponseCode => 200;
        public bool IsNetworkError => false;
        public string? Error => null;
        public string? Validator => "\"v1\"";
        public void Cancel() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        idle = new Runtime();
        rt = new Runtime();
        request = new Streaming();
        Downloader.IsOnline = static () => true;
        Downloader.SendRequest = start => { handler = start.Handler; return request; };
        rt.Add(new SceneObject("_global") { Components = { new Downloader() } });
        ulong seen = 0;
        for (int i = 0; i < 20; i++)
        {
            DownloadUpdateDelegate l = (b, _, _) => seen += b;
            listeners.Add(l);
            Downloader.onDownloadUpdated += l;
        }
        string folder = Path.Combine(Path.GetTempPath(), "brennik-bench-queue");
        for (int i = 0; i < 1000; i++)
            Downloader.Download("http://127.0.0.1/f" + i, Path.Combine(folder, "pkg", "f" + i), "pkg", "x", 1_000_000, (b, _, _) => seen += b, false);
        rt.RunFrame(1 / 60f);
        rt.RunFrame(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var l in listeners) Downloader.onDownloadUpdated -= l;
        Downloader.Clear();
        Downloader.SendRequest = null;
        Downloader.IsOnline = null;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => idle.RunFrame(1 / 60f);

    [Benchmark]
    public void FrameWhileStreaming()
    {
        bytes += 65536;
        handler!.ReceiveData(bytes);
        rt.RunFrame(1 / 60f);
    }
}
