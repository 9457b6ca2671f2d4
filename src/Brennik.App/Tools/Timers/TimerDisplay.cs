using Brennik.Engine.Ui;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// A text widget that shows a running time. The text is rebuilt only when the shown whole second
/// changes, so a timer running at 15 frames a second allocates once a second and asks for one redraw.
/// </summary>
public sealed class TimerDisplay
{
    readonly bool roundUp;
    long shown = -1;

    /// <summary>A display of the rounded-up form (<see cref="TimerText.Ceil"/>), or the rounded-down one.</summary>
    public TimerDisplay(bool roundUp = true) => this.roundUp = roundUp;

    /// <summary>The text last shown, or null before the first <see cref="Show"/>.</summary>
    public string? Text { get; private set; }

    /// <summary>Shows <paramref name="seconds"/> in <paramref name="target"/> (which may be missing).</summary>
    public void Show(Text? target, double seconds)
    {
        long whole = roundUp ? TimerText.WholeSecondsUp(seconds) : TimerText.WholeSecondsDown(seconds);
        if (whole != shown || Text == null)
        {
            shown = whole;
            Text = TimerText.Format(whole);
        }
        if (target != null && target.Value != Text) target.Value = Text;
    }
}
