namespace Brennik.App.Tools.Timers;

/// <summary>
/// The gong times of a timer, taken in order: each sounds once when the counted time passes it, at
/// most one a frame, so a timer restored far past several of them sounds them on successive frames.
/// </summary>
public sealed class GongSchedule
{
    /// <summary>How many gong times have passed.</summary>
    public int gongCounter;

    /// <summary>Whether the next gong is due at <paramref name="counter"/>; counts it when it is.</summary>
    /// <param name="countDown">True for a count-down: a gong time is passed when the time left falls below it.</param>
    public bool Due(float[]? gongTimes, double counter, bool countDown = false)
    {
        if (gongTimes == null || gongCounter >= gongTimes.Length) return false;
        float at = gongTimes[gongCounter];
        if (countDown ? !(counter < at) : !(counter > at)) return false;
        gongCounter++;
        return true;
    }
}
