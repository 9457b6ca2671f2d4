using Brennik.App.Tools.Timers;

namespace Brennik.App.Tests.Tools.Timers;

public class TimerScreenFadeTests
{
    [Theory]
    [InlineData(1 / 15f, 8)]     // the timers' frame rate: the change takes half a second
    [InlineData(1 / 60f, 30)]
    [InlineData(0.25f, 2)]       // the longest frame the window runs
    [InlineData(1.0f, 1)]        // a frame past the middle and the end at once
    public void A_change_switches_the_screen_once_and_always_ends(float frame, int frames)
    {
        var fade = new TimerScreenFade();
        var switched = new List<int>();
        fade.Begin(3, false, null, switched.Add);
        int steps = 0;
        while (fade.IsFading && steps < 100)
        {
            fade.Step(frame, null, switched.Add);
            steps++;
        }
        Assert.False(fade.IsFading);
        Assert.Equal(-1, fade.fadeCounter);
        Assert.Equal(new[] { 3 }, switched);
        Assert.Equal(frames, steps);
    }
}
