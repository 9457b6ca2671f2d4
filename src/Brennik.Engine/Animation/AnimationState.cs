using Brennik.Engine.Scene;

namespace Brennik.Engine.Animation;

/// <summary>
/// One clip's playback on one player: time, speed, wrap mode and whether it plays. A state plays
/// from <see cref="Play"/> until it reaches its natural end (wrap mode <see cref="AnimationWrapMode.Once"/>,
/// where it holds the last frame) or is stopped (which keeps the pose where it is). Speed 0 still counts as
/// playing. Events fire as time passes them, including events at the very start and the very end.
/// </summary>
public sealed class AnimationState
{
    CurveBinding[]? bindings;
    SceneObject? boundTo;
    double time;
    bool fireStart;
    // Counts plays and stops: events still due in a frame are dropped once a handler stopped or restarted the clip.
    int run, firingRun;

    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;

    /// <summary>Seconds since the clip's start (for a looping clip, within the current pass).</summary>
    public float Time
    {
        get => (float)time;
        set { time = Math.Max(0, value); ReachedEnd = false; backwards = false; }
    }

    public float Speed { get; set; } = 1f;
    public AnimationWrapMode WrapMode { get; set; }
    public float Length => Clip.EffectiveLength;

    /// <summary>Time as a fraction of the length.</summary>
    public float NormalizedTime => Length > 0 ? (float)(time / Length) : 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Passes completed since the clip started playing (loops and ping-pong turns count).</summary>
    public int CompletedPasses { get; private set; }

    /// <summary>True after a clip that plays once reached its end (until it plays again).</summary>
    public bool ReachedEnd { get; private set; }

    // Ping-pong runs backwards on odd passes.
    bool backwards;

    internal void Play()
    {
        if (IsPlaying) return;
        if (ReachedEnd || (WrapMode == AnimationWrapMode.Once && time >= Length && Length > 0)) { time = 0; backwards = false; }
        ReachedEnd = false;
        IsPlaying = true;
        fireStart = true;
        CompletedPasses = 0;
        run++;
    }

    /// <summary>Stops; the pose stays, and the next <see cref="Play"/> starts from the beginning.</summary>
    internal void Stop()
    {
        run++;
        IsPlaying = false;
        time = 0;
        backwards = false;
        ReachedEnd = false;
    }

    /// <summary>Writes the pose at the current time into the objects below <paramref name="root"/>.</summary>
    internal void Sample(SceneObject root)
    {
        if (bindings == null || boundTo != root)
        {
            boundTo = root;
            var curves = Clip.Curves;
            bindings = new CurveBinding[curves.Count];
            for (int i = 0; i < curves.Count; i++) bindings[i] = CurveBinding.Bind(curves[i], root, Clip.Name);
        }
        float t = (float)time;
        for (int i = 0; i < bindings.Length; i++) bindings[i].Apply(t);
    }

    /// <summary>
    /// Moves time on by <paramref name="dt"/> × speed, writes the new pose, then fires the events passed
    /// (so an event sees the pose of its moment).
    /// </summary>
    internal void Advance(double dt, SceneObject root)
    {
        if (!IsPlaying) return;
        double step = dt * Speed;
        double startTime = time;
        bool startBackwards = backwards;
        // Events at the very moment playing began see the pose written when it began.
        firingRun = run;
        if (fireStart)
        {
            fireStart = false;
            FireAt(startTime, root);
            if (!IsPlaying) return;
        }
        bool finished = Traverse(step, ref time, ref backwards, out int passes, null);
        CompletedPasses += passes;
        Sample(root);
        if (finished) { IsPlaying = false; ReachedEnd = true; }
        if (Clip.Events.Count == 0) return;
        double t = startTime;
        bool back = startBackwards;
        Traverse(step, ref t, ref back, out _, root);
    }

    /// <summary>
    /// The way from <paramref name="t"/> by <paramref name="step"/> under the wrap mode; fires the events on the
    /// way when <paramref name="fireOn"/> is given. Answers whether a clip that plays once reached its end.
    /// </summary>
    bool Traverse(double step, ref double t, ref bool back, out int passes, SceneObject? fireOn)
    {
        passes = 0;
        double length = Length;
        if (step == 0) return false;
        if (length <= 0) return WrapMode == AnimationWrapMode.Once;
        switch (WrapMode)
        {
            case AnimationWrapMode.Loop:
            {
                double end = t + step;
                if (step < 0) { t = Math.Max(0, end); return false; }
                // Several passes in one frame (a short clip, a long frame) each fire their events; bounded.
                for (int guard = 0; end >= length && guard < 64; guard++)
                {
                    if (fireOn != null) { FireRange(t, length, fireOn); FireAt(0, fireOn); }
                    end -= length;
                    t = 0;
                    passes++;
                }
                if (end >= length) end %= length;
                if (fireOn != null) FireRange(t, end, fireOn);
                t = end;
                return false;
            }
            case AnimationWrapMode.PingPong:
            {
                double left = Math.Abs(step);
                for (int guard = 0; left > 0 && guard < 64; guard++)
                {
                    double room = back ? t : length - t;
                    double move = Math.Min(room, left);
                    double next = back ? t - move : t + move;
                    if (fireOn != null) { if (back) FireRangeBack(next, t, fireOn); else FireRange(t, next, fireOn); }
                    t = next;
                    left -= move;
                    if (left > 0 || move == room) { back = !back; passes++; }
                }
                return false;
            }
            default:
            {
                double end = t + step;
                if (end >= length)
                {
                    if (fireOn != null) FireRange(t, length, fireOn);
                    t = length;
                    if (WrapMode == AnimationWrapMode.Once) { passes = 1; return true; }
                }
                else if (end <= 0 && step < 0)
                {
                    t = 0;
                    if (WrapMode == AnimationWrapMode.Once) { passes = 1; return true; }
                }
                else
                {
                    if (fireOn != null) FireRange(t, end, fireOn);
                    t = end;
                }
                return false;
            }
        }
    }

    /// <summary>Events with from &lt; time ≤ to.</summary>
    void FireRange(double from, double to, SceneObject root)
    {
        var events = Clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > from && e.Time <= to) Fire(e, root);
        }
    }

    /// <summary>Events with from ≤ time &lt; to, passed going backwards.</summary>
    void FireRangeBack(double from, double to, SceneObject root)
    {
        var events = Clip.Events;
        for (int i = events.Count - 1; i >= 0; i--)
        {
            var e = events[i];
            if (e.Time >= from && e.Time < to) Fire(e, root);
        }
    }

    void FireAt(double at, SceneObject root)
    {
        var events = Clip.Events;
        for (int i = 0; i < events.Count; i++)
            if (Math.Abs(events[i].Time - at) < 1e-6) Fire(events[i], root);
    }

    void Fire(AnimationEvent e, SceneObject root)
    {
        if (root.IsDestroyed || run != firingRun) return;
        EventDispatcher.Fire(e, root, Clip.Name);
    }
}
