using Brennik.Engine.Logging;

namespace Brennik.Engine.Platform;

/// <summary>
/// The engine's quality levels, "low", "medium" and "high" (the default). The renderer reads
/// <see cref="Level"/> (the 3D scene draws fewer details on "low"); <see cref="Changed"/> reports a switch.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] Names = ["low", "medium", "high"];

    /// <summary>Raised on the main thread after the level changed, with the new level's index.</summary>
    public static event Action<int>? Changed;

    /// <summary>The index into <see cref="Names"/> of the level in use.</summary>
    public static int Level => PlatformServices.Current.QualityLevel;

    public static string LevelName => Names[Level];

    /// <summary>Selects a level by index; an index out of range is refused with a log line.</summary>
    public static bool SetQualityLevel(int index)
    {
        if (index < 0 || index >= Names.Length)
        {
            Log.Warning("QualitySettings: no quality level " + index);
            return false;
        }
        var services = PlatformServices.Current;
        if (services.QualityLevel == index) return true;
        services.QualityLevel = index;
        try { Changed?.Invoke(index); }
        catch (Exception ex) { Log.Error("QualitySettings: a change listener failed: " + ex); }
        return true;
    }

    /// <summary>Selects the first level named <paramref name="name"/>; nothing happens (false) when none is.</summary>
    public static bool SetQualityLevel(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i >= 0 && SetQualityLevel(i);
    }
}
