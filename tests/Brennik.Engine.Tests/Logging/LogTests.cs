/*
 * Checks the static Log: its file and the one kept from the run before, its capture in memory,
 * writes from many threads, and listeners that throw. The log is shared by the whole process, so
 * tests that count lines clear the capture first, and a finally block closes the file or removes
 * the listener even when a test fails.
 */
using System.Text.RegularExpressions;
using Brennik.Engine.Logging;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void Lines_reach_the_capture_and_log_txt_and_the_previous_run_is_kept()
    {
        using var dir = new TempFolder();
        Log.ToConsole = false;
        // Plays the log of an earlier run, which OpenFile has to move to log.old.txt before new
        // lines are written.
        File.WriteAllText(dir.File("log.txt"), "[info] last run\n");
        Log.ClearCapture();
        try
        {
            Log.OpenFile(dir.Path);
            Log.Info("Downloader.Download: offline!");
            Log.Warning("PackageList.SetData(test) - empty!");
            Log.Error("boom");
        }
        finally { Log.CloseFile(); }

        // Read after CloseFile, when the three lines have been written out.
        Assert.Equal(new[] { "[info] Downloader.Download: offline!", "[warning] PackageList.SetData(test) - empty!", "[error] boom" },
            File.ReadAllLines(dir.File("log.txt")));
        Assert.Equal("[info] last run\n", File.ReadAllText(dir.File("log.old.txt")));
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, Log.Snapshot().Select(l => l.Level));
        Assert.True(Log.Contains(new Regex(@"SetData\(test\)")));
    }

    [Fact]
    public void Lines_from_worker_threads_are_all_captured()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        Parallel.For(0, 400, i => Log.Info("worker " + i));
        Assert.Equal(400, Log.Snapshot().Count);
    }
    sealed class Failing : Brennik.Engine.Scene.Component
    {
        protected internal override void Update() => throw new InvalidOperationException("step failed");
    }

    sealed class Counting : Brennik.Engine.Scene.Component
    {
        public int Steps;
        protected internal override void Update() => Steps++;
    }

    [Fact]
    public void A_log_listener_that_throws_takes_neither_the_caller_nor_the_frame_down()
    {
        using var e = new TestEngine();
        var counting = new Counting();
        // Failing stands before Counting on the same object, so the count at the end shows that
        // one component's exception does not stop its neighbour.
        e.Runtime.Add(new Brennik.Engine.Scene.SceneObject("o") { Components = { new Failing(), counting } });
        void Throwing(LogEntry _) => throw new InvalidOperationException("listener failed");
        Log.Written += Throwing;
        try
        {
            Log.Info("still fine");
            // The exception from each failing update is logged too, so the listener also throws in
            // the middle of a frame.
            e.Host.Step(3);
        }
        finally { Log.Written -= Throwing; }

        Assert.True(Log.Contains(new Regex("still fine")));
        Assert.True(Log.Contains(new Regex("step failed")));
        Assert.True(counting.Steps >= 2);
    }
}
