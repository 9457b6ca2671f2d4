/*
 * Pins how TimerText turns seconds into a minutes and seconds text and fills placeholders, by
 * calling its static methods directly on plain values.
 */
using Brennik.App.Tools.Timers;

namespace Brennik.App.Tests.Tools.Timers;

public class TimerTextTests
{
    [Theory]
    [InlineData(0.0, "00:00", "00:00")]
    [InlineData(0.01, "00:01", "00:00")]
    [InlineData(59.2, "01:00", "00:59")]
    [InlineData(65.0, "01:05", "01:05")]
    [InlineData(65.9, "01:06", "01:05")]
    [InlineData(3599.5, "60:00", "59:59")]
    [InlineData(6000.0, "100:00", "100:00")]
    [InlineData(-0.5, "00:00", "00:00")]   // the lead-in before the first second
    [InlineData(-1.0, "00:00", "00:00")]
    [InlineData(double.NaN, "00:00", "00:00")]
    public void Times_show_as_minutes_and_seconds_rounded_up_or_down(double seconds, string up, string down)
    {
        // 59.2 goes up to 01:00 and down to 00:59. Minutes run on past 59 instead of turning into
        // hours, and negative or NaN input gives 00:00 both ways.
        Assert.Equal(up, TimerText.Ceil(seconds));
        Assert.Equal(down, TimerText.Floor(seconds));
    }

    [Fact]
    public void Placeholders_are_filled_everywhere_and_a_missing_text_fills_to_nothing()
    {
        // The inner result is the template of the outer call, and %STARS% stands in it twice, so
        // replacing just the first hit would fail.
        Assert.Equal("3 stars, 3 in total, in 01:05", TimerText.Fill(TimerText.Fill("%STARS% stars, %STARS% in total, in %TIME%", "%STARS%", 3), "%TIME%", "01:05"));
        Assert.Equal("-2", TimerText.Fill("%STARS%", "%STARS%", -2));
        Assert.Equal("", TimerText.Fill(null!, "%STARS%", 1));
    }
}
