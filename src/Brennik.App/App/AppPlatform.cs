using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.App.App;

/// <summary>
/// The few platform services the shell uses (analytics, opening addresses, the busy indicator, the
/// screen's sleep setting, the machine's memory, quality levels), in one place so the app code reads
/// the same whatever the engine offers underneath.
/// </summary>
public static class AppPlatform
{
    /// <summary>Events sent in this run, oldest first (tests and scripts read them).</summary>
    public static readonly List<(string Name, IReadOnlyDictionary<string, string> Params)> SentEvents = new();

    /// <summary>Sends an analytics event with named parameters.</summary>
    public static void SendEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        SentEvents.Add((name, parameters));
        Log.Info("Analytics: " + name + " " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>Opens a web address in the browser; only http and https addresses are opened.</summary>
    public static bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            Log.Warning("AppPlatform.OpenAddress: refused " + address);
            return false;
        }
        Log.Info("AppPlatform.OpenAddress: " + uri);
        return true;
    }

    /// <summary>Whether the busy indicator is shown.</summary>
    public static bool BusyIndicatorShown { get; private set; }

    public static void ShowBusyIndicator(bool show)
    {
        BusyIndicatorShown = show;
        Runtime.Current?.Invalidate();
    }

    /// <summary>Whether the screen is kept from dimming and locking.</summary>
    public static bool ScreenKeptOn { get; private set; }

    public static void KeepScreenOn() => ScreenKeptOn = true;

    /// <summary>The machine's memory in megabytes.</summary>
    public static Func<long> MemoryMegabytes = DefaultMemory;

    static long DefaultMemory()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? bytes / (1024 * 1024) : 0;
    }

    /// <summary>The engine's quality levels by name, and the one in use.</summary>
    public static readonly string[] QualityLevels = { "low", "medium", "high" };
    public static string QualityLevel { get; private set; } = "high";

    /// <summary>Selects the first quality level of that name; nothing happens for an unknown name.</summary>
    public static void SetQualityLevel(string name)
    {
        foreach (var level in QualityLevels)
            if (level == name) { QualityLevel = level; return; }
    }

    internal static void ResetStatics()
    {
        SentEvents.Clear();
        BusyIndicatorShown = false;
        ScreenKeptOn = false;
        MemoryMegabytes = DefaultMemory;
        QualityLevel = "high";
    }
}
