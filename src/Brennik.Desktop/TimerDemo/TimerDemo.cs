using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.Desktop.TimerDemo;

/// <summary>Starts the app as usual and opens the escape-room timer over it through <see cref="TimerDemoHost"/>.</summary>
public static class TimerDemo
{
    public static void Install(Runtime runtime) =>
        runtime.Add(new SceneObject("TimerDemoHost") { SurvivesSceneChange = true, Components = { new TimerDemoHost() } });
}
