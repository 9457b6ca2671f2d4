using System.Diagnostics;
using System.Runtime.InteropServices;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering;

namespace Brennik.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window. Every frame lasts exactly 1 / target frame rate of app time.
/// Frames run as fast as the machine allows, except while engine work that waits on the outside is in
/// flight (<see cref="Runtime.HasOutsideWork"/>): then each frame takes at least its length in real time,
/// so timeouts and progress behave as in the window.
/// </summary>
public sealed class HeadlessHost : IHost
{
    readonly Stopwatch pace = Stopwatch.StartNew();

    public HeadlessHost(Runtime runtime, int width = 540, int height = 960)
    {
        Runtime = runtime;
        runtime.Host = this;
        runtime.SetWindowSize(width, height);
        Renderer = new NullRenderer(runtime.ScreenWidth, runtime.ScreenHeight);
        // Raylib still decodes pictures here; its information lines ("INFO: IMAGE: Data loaded …") would go
        // to standard output beside the log, as the window keeps them quiet too.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    }

    public Runtime Runtime { get; }
    public IRenderer Renderer { get; }

    /// <summary>
    /// How the host waits out the rest of a paced frame; <see cref="Thread.Sleep(TimeSpan)"/> unless a
    /// test that steps a wall clock of its own takes the waits instead of sleeping them.
    /// </summary>
    public Action<TimeSpan> Sleep { get; set; } = Thread.Sleep;
    public bool IsHeadless => true;

    /// <summary>Changes the size of the pretend window (tests of layouts at several sizes); the app's screen is placed in it as in a real window.</summary>
    public void Resize(int width, int height)
    {
        Runtime.SetWindowSize(width, height);
        Runtime.Invalidate();
    }

    /// <summary>Runs one frame (and its drawing pass, which draws nothing but runs the same code).</summary>
    public void Step()
    {
        float dt = Runtime.Clock.TargetFrameLength;
        if (Runtime.HasOutsideWork)
        {
            double wait = dt - pace.Elapsed.TotalSeconds;
            if (wait > 0) Sleep(TimeSpan.FromSeconds(wait));
        }
        pace.Restart();
        Runtime.RunFrame(dt);
        if (Runtime.NeedsRedraw)
        {
            // The pretend screen follows the runtime's (a resize or a changed screen shape).
            var nul = (NullRenderer)Renderer;
            nul.Width = Runtime.ScreenWidth;
            nul.Height = Runtime.ScreenHeight;
            Runtime.Render(Renderer);
        }
        Runtime.Input.ReleaseInjectedKeys();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of app time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        double end = Runtime.Clock.Time + seconds - 1e-9;
        while (Runtime.Clock.Time < end && !Runtime.QuitRequested) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of app time pass; answers the condition.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        double end = Runtime.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.Time >= end || Runtime.QuitRequested) return condition();
            Step();
        }
        return true;
    }

    /// <summary>Runs until something asks to quit, then shuts down; answers the exit code.</summary>
    public int Run()
    {
        // A termination signal ends the run through the normal quit, so the background step runs.
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            Runtime.Post(() => Runtime.RequestQuit(0));
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        while (!Runtime.QuitRequested) Step();
        Runtime.Shutdown();
        return Runtime.ExitCode;
    }

    public void SaveScreenshot(string path) =>
        Console.WriteLine("screenshot " + path + ": skipped (headless run, nothing is drawn)");

    /// <summary>Logs unexpected failures of a headless run the same way the window host does.</summary>
    internal static void Report(Exception ex) => Log.Error("HeadlessHost: " + ex);
}
