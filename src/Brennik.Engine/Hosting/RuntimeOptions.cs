using Brennik.Engine.Timing;

namespace Brennik.Engine.Hosting;

/// <summary>How a <see cref="Runtime"/> starts.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The persistent data folder; null keeps settings in memory only (tests).</summary>
    public string? DataFolder { get; init; }
    public int TargetFrameRate { get; init; } = 30;
    public WallClock? WallClock { get; init; }
    public bool Offline { get; init; }

    /// <summary>The built-in resources folder; null: "Resources" next to the program.</summary>
    public string? ResourcesFolder { get; init; }
}
