using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Timing;

namespace Brennik.Engine.Tests.Support;

/// <summary>A fresh runtime on a headless host, with the log capture emptied.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(string? dataFolder = null, int frameRate = 30, WallClock? wallClock = null)
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        Runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder, TargetFrameRate = frameRate, WallClock = wallClock });
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    /// <summary>The frame now running or last run (1 for the first frame).</summary>
    public long Frame => Runtime.Clock.FrameCount;

    public void Dispose() => Log.ClearCapture();
}
