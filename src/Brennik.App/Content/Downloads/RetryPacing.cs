namespace Brennik.App.Content;

/// <summary>
/// The pause before the next attempt at a file: 1 s after the first failure, doubling, at most 30 s, so
/// the attempts last through a server outage of about three quarters of an hour instead of a few seconds.
/// </summary>
public static class RetryPacing
{
    public static readonly TimeSpan First = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan Longest = TimeSpan.FromSeconds(30);

    /// <summary>The pause after <paramref name="failedAttempts"/> failed attempts in a row (1 or more).</summary>
    public static TimeSpan After(int failedAttempts)
    {
        if (failedAttempts <= 1) return First;
        int doublings = Math.Min(failedAttempts - 1, 16);
        double seconds = First.TotalSeconds * (1 << doublings);
        return seconds >= Longest.TotalSeconds ? Longest : TimeSpan.FromSeconds(seconds);
    }
}
