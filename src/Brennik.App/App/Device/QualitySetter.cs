using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// The first scene's only job: picks the graphics quality level from the machine's memory and the
/// larger screen side, starts the busy indicator and loads the app's main scene (index 1). The
/// indicator stops once that scene has loaded.
/// </summary>
public sealed class QualitySetter : Component
{
    public const int MainSceneIndex = 1;

    protected override void Awake()
    {
        Log.Info(Object.Name);
        var rt = Runtime!;
        string level = PickLevel(AppPlatform.MemoryMegabytes(), Math.Max(rt.ScreenWidth, rt.ScreenHeight));
        Log.Info("QualitySetter: SetQualityLevel(" + level + ")");
        AppPlatform.SetQualityLevel(level);
        Game.ShowLoadingIndicator(true);
        rt.Scenes.SceneLoaded += StopIndicator;
        rt.Scenes.Load(MainSceneIndex);
    }

    static void StopIndicator(string scene)
    {
        var rt = Brennik.Engine.Hosting.Runtime.Current;
        if (rt == null || rt.Scenes.Count <= MainSceneIndex || scene != rt.Scenes.NameOf(MainSceneIndex)) return;
        rt.Scenes.SceneLoaded -= StopIndicator;
        Game.ShowLoadingIndicator(false);
    }

    /// <summary>"low", "medium" or "high" for a machine with <paramref name="memoryMb"/> and a screen whose larger side is <paramref name="largerSide"/> pixels.</summary>
    public static string PickLevel(long memoryMb, int largerSide)
    {
        if (memoryMb < 400 || largerSide < 800) return "low";
        if (memoryMb < 800 || largerSide < 1200) return "medium";
        return "high";
    }
}
