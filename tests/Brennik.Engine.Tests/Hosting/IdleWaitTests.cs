using System.Collections;
using Brennik.Engine.Hosting;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Raylib_cs;

namespace Brennik.Engine.Tests.Hosting;

/// <summary>
/// What lets the window host wait for events between frames: the runtime answers how long nothing needs
/// a frame. Waiting too long freezes the app; never waiting costs CPU, so both directions are checked.
/// </summary>
public class IdleWaitTests
{
    sealed class Host : Component
    {
        public IEnumerator Seconds(float s) { yield return new WaitForSeconds(s); }
        public IEnumerator EveryFrame() { while (true) yield return null; }
        public IEnumerator Until(Func<bool> c) { yield return new WaitUntil(c); }
        public double? WakeEveryFrame;
        protected internal override void Update() { if (WakeEveryFrame is { } s) Runtime!.WakeIn(s); }
    }

    static (TestEngine e, Host h) Settled()
    {
        var e = new TestEngine();
        var h = new Host();
        e.Runtime.Add(new SceneObject("host") { Components = { h } });
        e.Host.Step(Runtime.SettleFrames + 2);
        return (e, h);
    }

    [Fact]
    public void A_settled_scene_waits_until_input_or_posted_work_comes()
    {
        var (e, _) = Settled();
        Assert.Equal(double.PositiveInfinity, e.Runtime.IdleWaitSeconds());
    }

    public static TheoryData<string> BusyCases => new() { "redraw", "change", "post", "outside", "every-frame", "until", "wake-0", "key", "pointer" };

    [Theory]
    [MemberData(nameof(BusyCases))]
    public void Anything_that_moves_frame_by_frame_keeps_frames_running(string what)
    {
        var (e, h) = Settled();
        var rt = e.Runtime;
        IDisposable? work = null;
        switch (what)
        {
            case "redraw": rt.Invalidate(); break; // not drawn yet
            case "change": rt.Invalidate(); e.Host.Step(Runtime.SettleFrames - 1); break;
            case "post": rt.Post(() => { }); break;
            case "outside": work = rt.BeginOutsideWork(); break;
            case "every-frame": h.StartRoutine(h.EveryFrame()); e.Host.Step(Runtime.SettleFrames + 1); break;
            case "until": h.StartRoutine(h.Until(() => false)); e.Host.Step(Runtime.SettleFrames + 1); break;
            case "wake-0": h.WakeEveryFrame = 0; e.Host.Step(); break;
            case "key": rt.Input.FeedKeysDown([KeyboardKey.A]); break;
            // A button still held long after it went down (a long press) keeps frames running too.
            case "pointer": rt.Input.FeedPointer(new(5, 5), true); e.Host.Step(Runtime.SettleFrames + 1); break;
        }
        Assert.Equal(0, rt.IdleWaitSeconds());
        work?.Dispose();
    }

    [Fact]
    public void Timed_waits_bound_the_wait_and_the_nearest_one_counts()
    {
        var (e, h) = Settled();
        h.StartRoutine(h.Seconds(5));
        h.StartRoutine(h.Seconds(2));
        e.Host.Step(Runtime.SettleFrames + 1); // 4 frames of 1/30 s
        Assert.Equal(2 - 4 / 30.0, e.Runtime.IdleWaitSeconds(), 6);

        h.WakeEveryFrame = 0.5;
        e.Host.Step();
        Assert.Equal(0.5, e.Runtime.IdleWaitSeconds(), 6);
        // An asked wake holds for the frame that asked only.
        h.WakeEveryFrame = null;
        e.Host.Step();
        Assert.Equal(2 - 6 / 30.0, e.Runtime.IdleWaitSeconds(), 6);
    }

    [Fact]
    public void Time_skipped_while_waiting_makes_a_timed_wait_due_in_the_next_frame()
    {
        var (e, h) = Settled();
        var r = h.StartRoutine(h.Seconds(3));
        e.Host.Step();
        double wait = e.Runtime.IdleWaitSeconds();
        // The window host waits that long, then runs one frame of normal length with the clock caught up.
        e.Runtime.Clock.Skip(wait - e.Runtime.Clock.TargetFrameLength);
        e.Host.Step();
        Assert.True(r.IsDone);
    }
}
