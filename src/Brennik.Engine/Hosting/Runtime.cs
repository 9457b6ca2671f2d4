using System.Collections.Concurrent;
using Brennik.Engine.Input;
using Brennik.Engine.Logging;
using Brennik.Engine.Platform;
using Brennik.Engine.Rendering;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;
using Brennik.Engine.Storage;
using Brennik.Engine.Timing;

namespace Brennik.Engine.Hosting;

/// <summary>
/// The engine's state for one run: the scene, the clocks, input, routines, settings and the frame loop.
/// One frame (<see cref="RunFrame"/>) runs, in order: work handed over from worker threads, starts,
/// per-frame steps, routines, late steps, the after-frame hooks (layout), deferred destroys and a
/// pending scene load (then its destroys and a second layout, so its objects know their rectangles
/// when they start). Drawing (<see cref="Render"/>) is the host's, after the frame.
/// There is one current runtime (<see cref="Current"/>); the app's managers reach the engine through it.
/// </summary>
public sealed class Runtime
{
    readonly List<Component> live = new();
    Component[] frameSnapshot = new Component[256];
    readonly List<object> destroyQueue = new();
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    readonly List<IRenderPass> passes = new();
    readonly List<Action> beforeUpdate = new();
    readonly List<Action> afterFrame = new();
    int outsideWork;
    bool needsRedraw = true;
    long lastChangeFrame;
    double wakeRequest = double.PositiveInfinity;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        DataFolder = options.DataFolder;
        Settings = new SettingsStore(options.DataFolder);
        WallClock = options.WallClock ?? new WallClock();
        Clock = new FrameClock { TargetFrameRate = options.TargetFrameRate };
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Resources = new Resources(options.ResourcesFolder);
        SceneRoot = new SceneObject("<scene>") { IsSceneRoot = true };
        SceneRoot.runtime = this;
        SceneRoot.RefreshActive();
        Online.ForcedOffline = options.Offline;
        AddRenderPass(new DrawablePass(this));
        MainThread = Environment.CurrentManagedThreadId;
        Current = this;
        Log.TimeSource = () => Clock.Time;
    }

    /// <summary>The runtime most recently created; the app's static managers use it.</summary>
    public static Runtime Current { get; private set; } = null!;

    /// <summary>The persistent data folder, or null for a run that keeps nothing.</summary>
    public string? DataFolder { get; }

    public SettingsStore Settings { get; }
    public FrameClock Clock { get; }
    public WallClock WallClock { get; }
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>The app's built-in templates by name (lower-cased lookup).</summary>
    public TemplateRegistry Templates { get; } = new();

    /// <summary>The app's built-in files by path ("xml/loca_de") below the shipped resources folder.</summary>
    public Resources Resources { get; }
    public OnlineState Online { get; } = new();

    /// <summary>The window's size in pixels, set by the host through <see cref="SetWindowSize"/>.</summary>
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;

    /// <summary>
    /// The app's screen: the part of the window the scene and the interface are drawn in (window pixels,
    /// origin top left). Layout, hit testing, the pointer, the safe area, the 3D scene, video and captures
    /// all work in its pixels; what lies beside it is the <see cref="Backdrop"/>'s.
    /// </summary>
    public Raylib_cs.Rectangle Column { get; private set; } = new(0, 0, 540, 960);

    /// <summary>The app's screen size in pixels (the <see cref="Column"/>'s).</summary>
    public int ScreenWidth => (int)Column.Width;
    public int ScreenHeight => (int)Column.Height;

    /// <summary>The shapes the screen may take inside the window (portrait phone to tablet by default).</summary>
    public ScreenShape ScreenShape
    {
        get => screenShape;
        set { screenShape = value; SetWindowSize(WindowWidth, WindowHeight); }
    }
    ScreenShape screenShape = ScreenShape.Portrait;

    /// <summary>Paints the window beside the <see cref="Column"/>; without one it stays black.</summary>
    public IBackdrop? Backdrop { get; set; }

    /// <summary>Takes a new window size (the host calls it) and places the screen in it; asks for a redraw when anything changed.</summary>
    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var column = screenShape.ColumnFor(width, height);
        var old = Column;
        if (width == WindowWidth && height == WindowHeight && column.X == old.X && column.Y == old.Y && column.Width == old.Width && column.Height == old.Height) return;
        WindowWidth = width;
        WindowHeight = height;
        Column = column;
        Invalidate();
    }

    /// <summary>The host running this runtime's frames (set by the host), for services that need the screen.</summary>
    public IHost? Host { get; internal set; }

    /// <summary>The invisible root; the scene's top objects are its children.</summary>
    public SceneObject SceneRoot { get; }

    /// <summary>The id of the thread that runs frames.</summary>
    public int MainThread { get; }

    public bool IsInBackground { get; private set; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Raised after the background hooks ran (true) and after the foreground hooks ran (false).</summary>
    public event Action<bool>? BackgroundChanged;

    // ---------------------------------------------------------------- scene

    /// <summary>Adds <paramref name="obj"/> as a top object of the scene; its hooks run at once.</summary>
    public SceneObject Add(SceneObject obj)
    {
        obj.SetParent(SceneRoot);
        return obj;
    }

    /// <summary>Finds an object by path from the root ("/_ui_system/tutorial"), inactive ones too.</summary>
    public SceneObject? Find(string path) => SceneRoot.Find(path.StartsWith('/') ? path : "/" + path);

    /// <summary>The first active object named <paramref name="name"/> in tree order.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false) => SceneRoot.FindInDescendants(name, includeInactive);

    // ---------------------------------------------------------------- threads and outside work

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        mainThreadQueue.Enqueue(action);
        WakeHost?.Invoke();
    }

    /// <summary>Whether callbacks posted by workers wait for the next frame.</summary>
    public bool HasPostedWork => !mainThreadQueue.IsEmpty;

    /// <summary>Set by a host that waits for events between frames: ends such a wait early. Safe from any thread.</summary>
    internal Action? WakeHost { get; set; }

    /// <summary>
    /// Marks engine work that waits on the outside (a request, a file stream, a decode) as in flight until
    /// the returned token is disposed; the headless host paces frames to real time meanwhile.
    /// </summary>
    public IDisposable BeginOutsideWork()
    {
        Interlocked.Increment(ref outsideWork);
        return new OutsideWorkToken(this);
    }

    public bool HasOutsideWork => Volatile.Read(ref outsideWork) > 0;

    sealed class OutsideWorkToken(Runtime owner) : IDisposable
    {
        int disposed;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0) Interlocked.Decrement(ref owner.outsideWork);
        }
    }

    // ---------------------------------------------------------------- frame hooks

    /// <summary>Runs before the per-frame steps each frame (the interface's event dispatch).</summary>
    public void AddBeforeUpdate(Action hook) => beforeUpdate.Add(hook);
    public void RemoveBeforeUpdate(Action hook) => beforeUpdate.Remove(hook);

    /// <summary>Runs after the late steps each frame (layout).</summary>
    public void AddAfterFrame(Action hook) => afterFrame.Add(hook);
    public void RemoveAfterFrame(Action hook) => afterFrame.Remove(hook);

    // ---------------------------------------------------------------- drawing

    public void AddRenderPass(IRenderPass pass)
    {
        if (passes.Contains(pass)) return;
        passes.Add(pass);
        passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        Invalidate();
    }

    public void RemoveRenderPass(IRenderPass pass)
    {
        if (passes.Remove(pass)) Invalidate();
    }

    /// <summary>Asks for the next frame to be drawn; anything that changes what is shown calls it.</summary>
    public void Invalidate()
    {
        needsRedraw = true;
        lastChangeFrame = Clock.FrameCount;
    }

    /// <summary>Whether something changed since the last <see cref="Render"/>.</summary>
    public bool NeedsRedraw => needsRedraw;

    /// <summary>Draws the frame through every pass in order.</summary>
    public void Render(IRenderer renderer)
    {
        needsRedraw = false;
        int first = 0;
        for (int i = passes.Count - 1; i > 0; i--)
            if (passes[i].CoversScreen) { first = i; break; }
        for (int i = first; i < passes.Count; i++)
        {
            try { passes[i].Render(renderer); }
            catch (Exception ex) { Log.Error("Render pass " + passes[i].GetType().Name + " failed: " + ex.Message); }
        }
    }

    // ---------------------------------------------------------------- idle

    /// <summary>Frames that run at the full rate after the last change before the host may wait for events.</summary>
    public const int SettleFrames = 3;

    /// <summary>
    /// Asks for a frame within <paramref name="seconds"/> of app time although no input or posted work may
    /// arrive (a timed hold, a sound whose end must be seen). It holds for the current frame only: a
    /// per-frame step that waits on time or on polled state asks again every frame while it matters.
    /// </summary>
    public void WakeIn(double seconds)
    {
        if (seconds < wakeRequest) wakeRequest = Math.Max(0, seconds);
    }

    /// <summary>
    /// How long, in app seconds, the host may wait for input after the frame just run before the next frame
    /// must run anyway: 0 while anything moves frame by frame (a change within the last
    /// <see cref="SettleFrames"/> frames, a held button or key, outside work in flight, posted work waiting,
    /// a routine that steps or polls every frame, a <see cref="WakeIn"/> of 0), the time to the nearest due
    /// routine step or asked wake otherwise, and infinity when only input or posted work can change anything.
    /// </summary>
    public double IdleWaitSeconds()
    {
        if (needsRedraw || Clock.FrameCount - lastChangeFrame < SettleFrames) return 0;
        if (Input.PointerDown || Input.SecondTouchActive || Input.AnyKeyDown) return 0;
        if (HasOutsideWork || !mainThreadQueue.IsEmpty || QuitRequested || Scenes.IsLoadPending) return 0;
        return Math.Min(wakeRequest, Routines.NextDueIn());
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> app time.</summary>
    public void RunFrame(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        wakeRequest = double.PositiveInfinity;
        Input.BeginFrame();
        if (Input.HadActivity) Invalidate();
        while (mainThreadQueue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Log.Error("Main-thread callback failed: " + ex); }
        }
        for (int i = 0; i < beforeUpdate.Count; i++) SafeHook(beforeUpdate[i]);

        long frame = Clock.FrameCount;
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var c = frameSnapshot[i];
            if (!c.started && c.createdFrame < frame && c.IsActiveAndEnabled) c.RunStart();
        }
        for (int i = 0; i < n; i++)
        {
            var c = frameSnapshot[i];
            if (c.started && c.IsActiveAndEnabled)
            {
                try { c.Update(); }
                catch (Exception ex) { Log.Error(c.GetType().Name + ".Update on '" + c.Name + "' failed: " + ex); }
            }
        }
        Routines.Tick();
        for (int i = 0; i < n; i++)
        {
            var c = frameSnapshot[i];
            if (c.started && c.IsActiveAndEnabled)
            {
                try { c.LateUpdate(); }
                catch (Exception ex) { Log.Error(c.GetType().Name + ".LateUpdate on '" + c.Name + "' failed: " + ex); }
            }
        }
        Array.Clear(frameSnapshot, 0, n);
        for (int i = 0; i < afterFrame.Count; i++) SafeHook(afterFrame[i]);
        ProcessDestroyQueue();
        if (Scenes.IsLoadPending)
        {
            Scenes.ApplyPending();
            ProcessDestroyQueue();
            // Lay the new scene out now, so its components see their rectangles when they start next frame.
            for (int i = 0; i < afterFrame.Count; i++) SafeHook(afterFrame[i]);
        }
    }

    static void SafeHook(Action hook)
    {
        try { hook(); }
        catch (Exception ex) { Log.Error("Frame hook failed: " + ex); }
    }

    int Snapshot()
    {
        int n = live.Count;
        if (frameSnapshot.Length < n) frameSnapshot = new Component[Math.Max(n, frameSnapshot.Length * 2)];
        live.CopyTo(frameSnapshot);
        return n;
    }

    internal void Register(Component c) => live.Add(c);
    internal void Unregister(Component c) => live.Remove(c);

    /// <summary>Components registered for per-frame steps (awake, attached, not destroyed); for tests and diagnostics.</summary>
    internal int LiveCount => live.Count;

    internal void QueueDestroy(object target) => destroyQueue.Add(target);

    void ProcessDestroyQueue()
    {
        // Destroy hooks may destroy more; keep going until the queue stays empty.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c && !c.IsDestroyed) DestroyComponentNow(c);
            }
        }
        live.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Destroys at once: disabled and destroyed hooks, then the object leaves its parent.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
        {
            bool wasActive = o.activeInHierarchy;
            o.IsDestroyed = true;
            o.activeInHierarchy = false;
            foreach (var c in o.Components.items.ToArray())
                if (!c.IsDestroyed) c.RunDestroy(wasActive);
        }
        obj.Parent?.Children.items.Remove(obj);
        foreach (var o in all) o.runtime = null;
        Invalidate();
    }

    void DestroyComponentNow(Component c)
    {
        c.RunDestroy(c.Object.activeInHierarchy);
        c.Object.RemoveComponentNow(c);
        Invalidate();
    }

    // ---------------------------------------------------------------- background and quit

    /// <summary>
    /// Sends the app to the background or brings it back: every active component gets
    /// <see cref="Component.OnApplicationPause"/>; going to the background saves the settings.
    /// </summary>
    public void SetBackground(bool background)
    {
        if (IsInBackground == background) return;
        IsInBackground = background;
        Log.Info(background ? "Runtime: going to the background" : "Runtime: back in the foreground");
        foreach (var c in live.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnApplicationPause(background); }
            catch (Exception ex) { Log.Error(c.GetType().Name + ".OnApplicationPause on '" + c.Name + "' failed: " + ex); }
        }
        if (background) Settings.Save();
        try { BackgroundChanged?.Invoke(background); }
        catch (Exception ex) { Log.Error("Runtime: a background listener failed: " + ex); }
        Invalidate();
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>The last steps of a run: the background hook (once), then the settings are saved.</summary>
    public void Shutdown()
    {
        SetBackground(true);
        Settings.Save();
    }
}
