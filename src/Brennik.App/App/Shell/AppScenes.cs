using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// The app's built-in scenes: index 0 "start" (picks the quality level and loads index 1), index 1 the
/// main scene, and "restart", which starts the app afresh from "start".
/// </summary>
public static class AppScenes
{
    public const string Start = RestartApp.StartSceneName;
    public const string Restart = TestLoadScene.RestartSceneName;

    /// <summary>Registers the scenes on <paramref name="runtime"/>; "start" must get index 0 and the main scene index 1.</summary>
    public static void Register(Runtime runtime)
    {
        int start = runtime.Scenes.Register(Start, BuildStart);
        int main = runtime.Scenes.Register(MainScene.Name, MainScene.Build);
        runtime.Scenes.Register(Restart, BuildRestart);
        if (start != 0 || main != QualitySetter.MainSceneIndex)
            throw new InvalidOperationException("AppScenes.Register: the app's scenes must be registered first");
    }

    static void BuildStart(SceneObject root) =>
        root.Children.Add(new SceneObject("QualitySetter") { Components = { new QualitySetter() } });

    static void BuildRestart(SceneObject root) =>
        root.Children.Add(new SceneObject("RestartApp") { Components = { new RestartApp() } });
}
