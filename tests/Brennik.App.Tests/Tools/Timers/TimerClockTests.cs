using Brennik.App.Tools.Timers;
using Brennik.Engine.Timing;

namespace Brennik.App.Tests.Tools.Timers;

public class TimerClockTests
{
    [Theory]
    [InlineData(false, 10.0, 12.0, 7.0)]    // counting up: 2 s counted, Add(-5) takes 5 s off
    [InlineData(true, 10.0, 8.0, 13.0)]     // counting down: 2 s gone, Add(-5) gives 5 s back
    public void Frames_count_while_asked_and_time_from_outside_comes_in_through_add(bool countDown, double start, double afterTwoSeconds, double afterAdd)
    {
        var frames = new FrameClock();
        var clock = new TimerClock(countDown);
        clock.Set(start);
        void Frame(bool counts) { frames.Advance(0.1f); clock.Step(frames, counts); }

        for (int i = 0; i < 5; i++) Frame(false);                  // not counting: nothing moves
        Assert.Equal(start, clock.Value);
        for (int i = 0; i < 20; i++) Frame(true);                  // the first counting frame counts its own length
        Assert.Equal(afterTwoSeconds, clock.Value, 4);
        clock.Add(-5);
        Assert.Equal(afterAdd, clock.Value, 4);
        for (int i = 0; i < 10; i++) Frame(false);                 // a pause
        clock.Set(100);
        Frame(true);
        Assert.Equal(countDown ? 99.9 : 100.1, clock.Value, 4);    // set while held: counting goes on from there
    }
}
