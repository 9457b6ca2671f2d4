/*
 * Runs the timer on a headless host to check what the resume of a tool depends on: SetSaveData
 * puts back the counter and the pause flag, GetSaveData reads them out again, and AddCounterDelay
 * adds time spent away. Each test builds its own TimerRig, moves time only by stepping the host,
 * and then reads the counter, the shown text or the recorded voices.
 */
using Brennik.App.Tests.App;
using Brennik.App.Tools.Timers;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Tools.Timers;

/// <summary>The operations the resume of running tools drives.</summary>
public class KelvarTimerSaveTests
{
    static string Caption(TimerRig rig) => rig.Timer.btnPause!.Object.GetComponentInChildren<Text>()!.Value;

    [Theory]
    [InlineData(0, false, "Pause")]
    [InlineData(1, true, "Continue")]
    public void A_restored_timer_starts_where_it_was_running_or_paused(int pause, bool paused, string caption)
    {
        using var rig = new TimerRig();
        rig.Timer.SetSaveData(125.5f, pause);
        // 125.5 s rounds up to 126 s, shown as 02:06 before any further frame has run.
        Assert.Equal("02:06", rig.TimeShown);
        rig.Settle();
        Assert.Equal(KelvarTimer.State.play, rig.Timer.CurrentState);
        Assert.Equal(paused, rig.Timer.IsPaused);
        Assert.Equal(caption, Caption(rig));

        rig.Host.StepSeconds(2);
        rig.Timer.GetSaveData(out float counter, out int savedPause);
        Assert.Equal(pause, savedPause);
        if (paused) Assert.Equal(125.5f, counter);
        else Assert.InRange(counter, 127.5f, 128.0f);    // two seconds and the second half of the screen change
    }

    [Fact]
    public void Time_away_counts_only_while_the_timer_counts()
    {
        using var rig = new TimerRig();
        rig.Timer.AddCounterDelay(600);                        // before the start
        // Until the start the counter rests at minus the lead-in, so this value shows that the 600
        // s were dropped.
        Assert.Equal(-KelvarTimer.delay, rig.Timer.GetCounter());
        Assert.False(rig.Timer.isTimerRunning());

        rig.StartPlaying();
        Assert.True(rig.Timer.isTimerRunning());
        rig.Host.StepSeconds(3);
        float before = rig.Timer.GetCounter();
        rig.Timer.AddCounterDelay(60);
        Assert.Equal(before + 60, rig.Timer.GetCounter(), 3);
        // No frame has run since the call, so AddCounterDelay itself has to refresh the text.
        Assert.Equal(TimerText.Ceil(before + 60), rig.TimeShown);
        rig.Host.Step();
        Assert.Equal(before + 60 + 1 / 15f, rig.Timer.GetCounter(), 3);   // and it counts on from there

        rig.Press("Play/btnPause");
        float paused = rig.Timer.GetCounter();
        rig.Timer.AddCounterDelay(60);
        Assert.Equal(paused, rig.Timer.GetCounter());
        rig.Press("Play/btnPause");

        rig.PressAndSettle("Play/btnEnd");
        Assert.False(rig.Timer.isTimerRunning());
        float stopped = rig.Timer.GetCounter();
        rig.Timer.AddCounterDelay(600);                        // a break after stopping
        Assert.Equal(stopped, rig.Timer.GetCounter());
    }

    [Fact]
    public void A_timer_restored_far_past_the_gongs_sounds_each_once_on_successive_frames_and_steps_the_loops_one_change_at_a_time()
    {
        using var rig = new TimerRig(d => d.gongTimes = [3600, 4500, 5400]);
        // 6000 s lies past all three gong times and past the 3 + 2 s of loop durations, so every
        // gong and phase change is overdue at once.
        rig.Timer.SetSaveData(6000, 0);
        var gongFrames = new List<long>();
        var phaseTimes = new List<double>();
        int lastPhase = rig.Timer.Phase;
        for (int i = 0; i < 60; i++)
        {
            int before = rig.Audio.Count(rig.Gong);
            rig.Host.Step();
            // Two gongs in one frame would add just one entry here, and the comparison with three
            // successive frames would fail.
            if (rig.Audio.Count(rig.Gong) > before) gongFrames.Add(rig.Run.Runtime.Clock.FrameCount);
            if (rig.Timer.Phase != lastPhase) { phaseTimes.Add(rig.Run.Runtime.Clock.Time); lastPhase = rig.Timer.Phase; }
        }
        Assert.Equal(3, rig.Audio.Count(rig.Gong));
        Assert.Equal(new[] { gongFrames[0], gongFrames[0] + 1, gongFrames[0] + 2 }, gongFrames);
        Assert.Equal(3, phaseTimes.Count);
        // The first loop has nothing to fade out, so the second follows a frame later; then one change per 0.6 s.
        Assert.InRange(phaseTimes[1] - phaseTimes[0], 0.06, 0.07);
        // At 15 frames a second 0.6 s is nine frames; the upper bound leaves room for a tenth.
        Assert.InRange(phaseTimes[2] - phaseTimes[1], 0.6, 0.7);
        Assert.Same(rig.Loops[2], rig.Source(rig.Timer.CurrentLoopSource).Clip);
    }
}
