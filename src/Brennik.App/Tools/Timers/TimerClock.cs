using Brennik.Engine.Timing;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The seconds a timer has counted, taken from the engine's app clock rather than summed frame by
/// frame: while counting, the value is the value it had when counting began plus (or, counting down,
/// minus) the app time since. A float that adds 1/15 s each frame drifts by seconds within an hour;
/// this stays exact. Time spent in the background never reaches it through the clock (no frames run
/// there); it comes in only through <see cref="Add"/>.
/// </summary>
public sealed class TimerClock
{
    readonly int direction;
    double value;
    double valueAtStart;
    double startTime;
    double lastTime;
    bool counting;

    /// <param name="countDown">Counts down instead of up.</param>
    public TimerClock(bool countDown = false) => direction = countDown ? -1 : 1;

    /// <summary>The counted seconds.</summary>
    public double Value => value;

    /// <summary>Whether the last <see cref="Step"/> counted.</summary>
    public bool Counting => counting;

    /// <summary>
    /// Once per frame: whether the timer counts in this frame. A frame that counts takes in its own
    /// length, so counting that begins in a frame's step counts that frame, as a sum of frame times would.
    /// </summary>
    public void Step(FrameClock clock, bool counts)
    {
        double now = clock.Time;
        if (counts)
        {
            if (!counting)
            {
                counting = true;
                valueAtStart = value;
                startTime = now - clock.DeltaTime;
            }
            value = valueAtStart + direction * (now - startTime);
        }
        else counting = false;
        lastTime = now;
    }

    /// <summary>Sets the value; while counting, it goes on from there.</summary>
    public void Set(double seconds)
    {
        value = seconds;
        if (!counting) return;
        valueAtStart = seconds;
        startTime = lastTime;
    }

    /// <summary>Adds <paramref name="seconds"/> of time that passed outside the clock (counting down: takes them off).</summary>
    public void Add(double seconds) => Set(value + direction * seconds);
}
