namespace Brennik.Engine.Timing;

/// <summary>
/// Calendar time for dates and for the time spent in the background. Reads the system clock plus
/// an offset, so scripted runs and tests can move it on without sleeping.
/// </summary>
public sealed class WallClock
{
    readonly Func<DateTime> source;
    TimeSpan offset;

    public WallClock() : this(() => DateTime.UtcNow) { }

    /// <summary>A clock over a chosen source (tests pass a fixed start).</summary>
    public WallClock(Func<DateTime> utcSource) => source = utcSource;

    /// <summary>A clock that stands still at <paramref name="utcStart"/> until advanced.</summary>
    public static WallClock Fixed(DateTime utcStart) => new(() => utcStart);

    public DateTime UtcNow => source() + offset;
    public DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Moves the clock on, as if that much time had passed.</summary>
    public void Advance(TimeSpan by) => offset += by;
}
