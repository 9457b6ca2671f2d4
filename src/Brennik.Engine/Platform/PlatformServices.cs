using System.Runtime.CompilerServices;
using Brennik.Engine.Hosting;

namespace Brennik.Engine.Platform;

/// <summary>
/// The platform settings of one run: the launcher, the pictures folder, the quality level, the sleep
/// setting. Each <see cref="Runtime"/> has its own, so a test's changes end with its runtime. The static
/// services (<see cref="Launcher"/>, <see cref="ScreenCapture"/>, <see cref="QualitySettings"/>, …) use the current runtime's.
/// </summary>
public sealed class PlatformServices
{
    static readonly ConditionalWeakTable<Runtime, PlatformServices> table = new();

    /// <summary>The services of <paramref name="runtime"/>.</summary>
    public static PlatformServices For(Runtime runtime) => table.GetValue(runtime, static _ => new PlatformServices());

    /// <summary>The services of <see cref="Runtime.Current"/>.</summary>
    public static PlatformServices Current => For(Runtime.Current);

    /// <summary>Opens addresses and folders; tests put a recording launcher here.</summary>
    public ILauncher Launcher { get; set; } = new XdgOpenLauncher();

    /// <summary>Where saved screenshots go (<c>--pictures DIR</c>); null means the user's pictures folder.</summary>
    public string? PicturesFolder { get; set; }

    internal int QualityLevel { get; set; } = QualitySettings.Names.Length - 1;
    internal int SleepTimeout { get; set; } = Screen.SystemSetting;
    internal Action<CapturedFrame>? Taken;
    internal bool CapturePending;
}
