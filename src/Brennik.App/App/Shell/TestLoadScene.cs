using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// Restarts the app: cancels the downloads, lets memory go and loads the scene "restart" in place of
/// everything, the objects that normally survive scene changes included, so the start flow runs afresh.
/// </summary>
public sealed class TestLoadScene : Component
{
    public const string RestartSceneName = "restart";

    public void LoadScene() => Restart();

    /// <summary>The restart itself, for callers without a component at hand.</summary>
    public static void Restart()
    {
        Content.Downloader.CancelAll();
        Brennik.Engine.Platform.Application.ReleaseUnusedAssets();
        GC.Collect();
        Log.Info("*** Restart Scene");
        var rt = Brennik.Engine.Hosting.Runtime.Current;
        if (rt == null) return;
        // A restart means a fresh app: without this, the surviving "_global" and "_ui_system" would keep
        // their old state and the start flow would not run again.
        foreach (var top in rt.SceneRoot.Children) top.SurvivesSceneChange = false;
        rt.Scenes.Load(RestartSceneName);
    }
}
