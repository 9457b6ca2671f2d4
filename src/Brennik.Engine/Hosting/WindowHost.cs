using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Brennik.Engine.Logging;
using Brennik.Engine.Platform;
using Brennik.Engine.Rendering;
using Raylib_cs;

namespace Brennik.Engine.Hosting;

/// <summary>
/// Runs the frame loop in a resizable Raylib window titled "Brennik". The mouse acts as one touch,
/// Escape is the back key (it does not close the window), minimising and restoring send the app to the
/// background and back, and closing the window runs the background hook before the run ends.
/// A frame is drawn only when something changed (<see cref="Runtime.NeedsRedraw"/>), and the time left
/// in a frame is slept. When nothing moves (<see cref="Runtime.IdleWaitSeconds"/>), the host waits in the
/// window system's event wait instead of running frames: input, a window event, posted work
/// (<see cref="Runtime.Post"/>) or the next due routine step ends the wait, so an idle window costs no CPU
/// and the first event after it is handled in the frame it wakes.
/// </summary>
public sealed partial class WindowHost : IHost
{
    readonly int initialWidth, initialHeight;
    readonly RaylibRenderer renderer = new();
    readonly HashSet<KeyboardKey> held = new();
    string? pendingScreenshot;
    bool pendingScreenshotWhole;
    readonly List<Action<CapturedFrame>> pendingCaptures = new();
    bool minimised;
    volatile bool closeRequested;
    CloseSignals? ownSignals;
    EventWaker? waker;
    bool waitedBefore;

    public WindowHost(Runtime runtime, int width = 540, int height = 960)
    {
        Runtime = runtime;
        runtime.Host = this;
        initialWidth = width;
        initialHeight = height;
    }

    public Runtime Runtime { get; }
    public IRenderer Renderer => renderer;
    public bool IsHeadless => false;

    /// <summary>
    /// Longest wait for events without a frame. Polled state that no event announces (the online state,
    /// asked every 2 s) is seen within this time; a frame that changes nothing costs well under a millisecond.
    /// </summary>
    public double MaxIdleSeconds { get; set; } = 2.0;

    /// <summary>Waits for events that ended a stretch without frames (for measurements).</summary>
    public long IdleWaits { get; private set; }

    /// <summary>Frames drawn so far (for measurements).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames run so far, drawn or not.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// The signals that close this window: the program's, taken at its start, so one that comes before
    /// the window exists counts too. Without them the host takes its own when the window opens.
    /// </summary>
    public CloseSignals? Signals { get; set; }

    /// <summary>Raised once, right after the first frame was drawn.</summary>
    public event Action? FirstFrameDrawn;

    /// <summary>Opens the window (call on the main thread before <see cref="Run"/>).</summary>
    public void Open()
    {
        // A logout or `kill` ends the run the way closing the window does, so the background step runs;
        // from here on at the latest, so one that comes while the window opens (100-150 ms under software
        // OpenGL) does not kill the process unsaved.
        if (Signals == null) Signals = ownSignals = new CloseSignals();
        Signals.Forward(RequestClose);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without AlwaysRun, Raylib's poll blocks while the window is minimised, so the host would never see
        // the minimised state and the app would freeze instead of going to the background.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        var stored = StoredGeometry();
        Raylib.InitWindow(stored?.Width ?? initialWidth, stored?.Height ?? initialHeight, "Brennik");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        ApplyDesktopHabits(stored);
        Runtime.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Runs frames until the window closes or something asks to quit; answers the exit code.</summary>
    public int Run()
    {
        // The waker opens an X connection of its own and looks for this window (about 10 ms): made on a
        // worker, it joins once ready; until then the host polls every frame, as it does without one.
        var wakerReady = Task.Run(EventWaker.TryCreate);
        var frameTimer = Stopwatch.StartNew();
        double last = 0, waitNext = 0;
        while (true)
        {
            bool waited = waitNext > 0;
            if (waited) WaitForEvents(waitNext);
            else Raylib.PollInputEvents();
            waitNext = 0;
            double frameStart = frameTimer.Elapsed.TotalSeconds;
            if (Raylib.WindowShouldClose() || closeRequested)
            {
                Log.Info("WindowHost: closing");
                break;
            }
            TrackBackground();
            if (minimised)
            {
                Thread.Sleep(50);
                last = frameTimer.Elapsed.TotalSeconds;
                continue;
            }
            FeedInput();

            Runtime.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            float dt = (float)Math.Min(frameStart - last, 0.25);
            if (last == 0) dt = Runtime.Clock.TargetFrameLength;
            else if (waited)
            {
                // App time catches up with the wait, so timed waits stay due; the frame itself is a normal one.
                dt = Runtime.Clock.TargetFrameLength;
                Runtime.Clock.Skip(frameStart - last - dt);
            }
            last = frameStart;
            Runtime.RunFrame(dt);
            FramesRun++;
            FollowDesktopHabits();

            // A frame drawn after the quit was asked for would be shown only while the window closes;
            // a screenshot or capture asked for before still gets its frame.
            bool capturing = pendingScreenshot != null || pendingCaptures.Count > 0;
            if (Runtime.QuitRequested && !capturing) break;
            if (Runtime.NeedsRedraw || capturing) Draw();
            if (Runtime.QuitRequested) break;
            // A scene waiting to be built, or built just now and starting next frame (the app's start), is
            // work to do now, not after a paced frame.
            if (Runtime.Scenes.IsLoadPending || Runtime.Scenes.LastLoadFrame == Runtime.Clock.FrameCount) continue;

            if (wakerReady != null && wakerReady.IsCompleted) wakerReady = AdoptWaker(wakerReady);
            double used = frameTimer.Elapsed.TotalSeconds - frameStart;
            double idle = waker == null || pendingCaptures.Count > 0 ? 0 : Math.Min(Runtime.IdleWaitSeconds(), MaxIdleSeconds);
            if (idle > Runtime.Clock.TargetFrameLength) waitNext = idle - used;
            else
            {
                double remaining = Runtime.Clock.TargetFrameLength - used;
                if (remaining > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(remaining));
            }
        }
        Log.Info("WindowHost: drew " + FramesDrawn + " of " + FramesRun + " frames, waited for events " + IdleWaits + " times");
        Runtime.WakeHost = null;
        waker?.Dispose();
        waker = null;
        // One still being made is disposed when it is done; the quit does not wait for it.
        wakerReady?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
        RememberGeometry();
        Runtime.Shutdown();
        Raylib.CloseWindow();
        ownSignals?.Dispose();
        ownSignals = null;
        return Runtime.ExitCode;
    }

    /// <summary>Takes the waker made on the worker (or none, when there is no X display to wake); answers the task no longer to watch.</summary>
    Task<EventWaker?>? AdoptWaker(Task<EventWaker?> made)
    {
        waker = made.IsCompletedSuccessfully ? made.Result : null;
        if (waker != null) Runtime.WakeHost = waker.Wake;
        return null;
    }

    /// <summary>
    /// Blocks in the window system's event wait until input, a window event, posted work or
    /// <paramref name="seconds"/> ends it, then takes the input it brought.
    /// </summary>
    void WaitForEvents(double seconds)
    {
        if (!waitedBefore)
        {
            waitedBefore = true;
            Log.Info("WindowHost: idle, waiting for events");
        }
        waker!.Arm(seconds);
        // Posted work or a close that came between the frame and the arming would not wake the wait.
        if (!closeRequested && !Runtime.HasPostedWork)
        {
            Raylib.EnableEventWaiting();
            Raylib.PollInputEvents();
            Raylib.DisableEventWaiting();
        }
        else Raylib.PollInputEvents();
        // A window event (uncovered, refocused) ended the wait: its content may be gone, so draw it again.
        if (!waker.Disarm()) Runtime.Invalidate();
        IdleWaits++;
    }

    void Draw()
    {
        Raylib.BeginDrawing();
        renderer.Clear(Color.Black);
        DrawScreenAndBackdrop();
        if (pendingScreenshot != null)
        {
            // The back buffer before the swap holds exactly this frame.
            var image = ReadBack(pendingScreenshotWhole);
            try
            {
                string? dir = Path.GetDirectoryName(pendingScreenshot);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(image, pendingScreenshot)) Log.Error("WindowHost: cannot save screenshot " + pendingScreenshot);
                else Log.Info("WindowHost: screenshot saved to " + pendingScreenshot);
            }
            finally { Raylib.UnloadImage(image); }
            pendingScreenshot = null;
        }
        if (pendingCaptures.Count > 0) ReadBackCaptures();
        Raylib.EndDrawing();
        DrainQueues();
        FramesDrawn++;
        if (FramesDrawn == 1) FirstFrameDrawn?.Invoke();
    }

    void TrackBackground()
    {
        bool now = Raylib.IsWindowMinimized();
        if (now == minimised) return;
        minimised = now;
        Runtime.SetBackground(now);
    }

    void FeedInput()
    {
        var input = Runtime.Input;
        input.FeedPointer(ToScreen(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.FeedSecondaryButton(Raylib.IsMouseButtonDown(MouseButton.Right));
        DrainQueues();
        held.RemoveWhere(static k => !Raylib.IsKeyDown(k));
        input.FeedKeysDown(held);
    }

    // Raylib empties its key, character and wheel queues on every poll, and EndDrawing polls too; taking
    // them after each poll keeps presses that arrive while a frame is drawn for the next frame.
    void DrainQueues()
    {
        var input = Runtime.Input;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.FeedWheel(wheel);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            input.FeedKeyPress(key);
            held.Add(key);
        }
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch < 0x10000) input.FeedChar((char)ch);
    }

    public void CaptureNextFrame(Action<CapturedFrame> taken)
    {
        pendingCaptures.Add(taken);
        Runtime.Invalidate();
    }

    /// <summary>Copies the frame just drawn (before the swap) and hands it to every waiting capture on the next frame.</summary>
    unsafe void ReadBackCaptures()
    {
        var image = ReadBack(wholeWindow: false);
        CapturedFrame? frame = null;
        try
        {
            if (image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Data != null)
                frame = new CapturedFrame(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray());
            else Log.Error("WindowHost: the screen read back in an unexpected format " + image.Format);
        }
        finally { Raylib.UnloadImage(image); }
        var waiting = pendingCaptures.ToArray();
        pendingCaptures.Clear();
        frame ??= CapturedFrame.Blank(Math.Max(1, Runtime.ScreenWidth), Math.Max(1, Runtime.ScreenHeight));
        foreach (var taken in waiting) Runtime.Post(() => taken(frame));
    }

    /// <summary>Ends the run as closing the window does. Safe from any thread.</summary>
    public void RequestClose()
    {
        closeRequested = true;
        waker?.Wake();
    }

    public void SaveScreenshot(string path) => QueueScreenshot(path, whole: false);

    public void SaveWindowScreenshot(string path) => QueueScreenshot(path, whole: true);

    void QueueScreenshot(string path, bool whole)
    {
        pendingScreenshot = path;
        pendingScreenshotWhole = whole;
        Runtime.Invalidate();
    }

    /// <summary>Window size in pixels.</summary>
    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
