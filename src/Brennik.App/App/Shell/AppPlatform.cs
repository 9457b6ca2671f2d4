using Brennik.Engine.Hosting;
using Brennik.Engine.Platform;

namespace Brennik.App.App;

/// <summary>
/// The platform services the shell uses, in one place over the engine's: analytics, opening addresses,
/// the busy indicator, the screen's sleep setting, the machine's memory and the quality levels.
/// </summary>
public static class AppPlatform
{
    /// <summary>Events sent in this run, oldest first (tests and scripts read them; the engine records them on disk).</summary>
    public static readonly List<(string Name, IReadOnlyDictionary<string, string> Params)> SentEvents = new();

    /// <summary>Sends an analytics event with named parameters.</summary>
    public static void SendEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        SentEvents.Add((name, parameters));
        Analytics.CustomEvent(name, parameters);
    }

    /// <summary>Opens a web address in the browser; only absolute http and https addresses are opened.</summary>
    public static bool OpenAddress(string address) => Launcher.OpenAddress(address);

    /// <summary>Whether the busy indicator is shown; the interface's indicator follows it.</summary>
    public static bool BusyIndicatorShown { get; private set; }

    public static void ShowBusyIndicator(bool show)
    {
        if (BusyIndicatorShown == show) return;
        BusyIndicatorShown = show;
        Runtime.Current?.Invalidate();
    }

    /// <summary>Keeps the screen from dimming and locking while the app runs.</summary>
    public static void KeepScreenOn() => Screen.SleepTimeout = Screen.NeverSleep;

    /// <summary>The machine's memory in megabytes.</summary>
    public static long MemoryMegabytes() => SystemInfo.SystemMemorySize;

    /// <summary>Selects the first quality level of that name; nothing happens for an unknown name.</summary>
    public static void SetQualityLevel(string name) => QualitySettings.SetQualityLevel(name);

    internal static void ResetStatics()
    {
        SentEvents.Clear();
        BusyIndicatorShown = false;
    }
}
