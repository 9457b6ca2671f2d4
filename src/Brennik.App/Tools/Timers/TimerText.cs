using System.Globalization;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The time texts of the timers: minutes and seconds with at least two digits each ("00:00", "01:05",
/// "100:00"), and the plain substitution of "%NAME%" placeholders in their result sentences.
/// </summary>
public static class TimerText
{
    /// <summary>
    /// The seconds rounded up, as minutes and seconds: 59.2 s shows "01:00", so a count-down reaches
    /// "00:00" only when the time is over. Times below 0 (the lead-in) show "00:00".
    /// </summary>
    public static string Ceil(double seconds) => Format(WholeSecondsUp(seconds));

    /// <summary>The seconds rounded down, as minutes and seconds: 65.9 s shows "01:05".</summary>
    public static string Floor(double seconds) => Format(WholeSecondsDown(seconds));

    /// <summary>The whole seconds <see cref="Ceil"/> shows; what a display compares to know whether it changed.</summary>
    public static long WholeSecondsUp(double seconds) =>
        double.IsNaN(seconds) || seconds <= 0 ? 0 : seconds >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)Math.Ceiling(seconds);

    /// <summary>The whole seconds <see cref="Floor"/> shows.</summary>
    public static long WholeSecondsDown(double seconds) =>
        double.IsNaN(seconds) || seconds <= 0 ? 0 : seconds >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)Math.Floor(seconds);

    /// <summary>"{0:D2}:{1:D2}" of the minutes and the remaining seconds.</summary>
    public static string Format(long wholeSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", wholeSeconds / 60, wholeSeconds % 60);

    /// <summary>Replaces every <paramref name="placeholder"/> ("%STARS%") in <paramref name="text"/> by <paramref name="value"/>.</summary>
    public static string Fill(string text, string placeholder, string value) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace(placeholder, value, StringComparison.Ordinal);

    /// <summary>As <see cref="Fill(string, string, string)"/> with a whole number in invariant digits.</summary>
    public static string Fill(string text, string placeholder, int value) =>
        Fill(text, placeholder, value.ToString(CultureInfo.InvariantCulture));
}
