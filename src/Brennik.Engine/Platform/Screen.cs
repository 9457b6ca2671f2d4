using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;

namespace Brennik.Engine.Platform;

/// <summary>
/// Facts about the app's screen (its column of the window, or the pretend screen of a headless run) and its sleep setting.
/// A desktop does not dim while the app runs in a window the user is looking at, so the sleep setting is
/// kept and reported, and changes nothing on the machine.
/// </summary>
public static class Screen
{
    /// <summary><see cref="SleepTimeout"/> value: the screen never dims while the app runs.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/> value: the system's own setting applies.</summary>
    public const int SystemSetting = -2;

    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;

    /// <summary>Portrait when the screen is at least as tall as it is wide.</summary>
    public static ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary><see cref="NeverSleep"/>, <see cref="SystemSetting"/>, or seconds.</summary>
    public static int SleepTimeout
    {
        get => PlatformServices.Current.SleepTimeout;
        set
        {
            var services = PlatformServices.Current;
            if (services.SleepTimeout == value) return;
            services.SleepTimeout = value;
            Log.Info("Screen: sleep timeout " + (value == NeverSleep ? "never" : value == SystemSetting ? "system setting" : value + " s"));
        }
    }
}
