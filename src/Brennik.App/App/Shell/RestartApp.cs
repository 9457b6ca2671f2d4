using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>The "restart" scene's component: loads the first scene "start" when it starts.</summary>
public sealed class RestartApp : Component
{
    public const string StartSceneName = "start";

    protected override void Start() => Runtime!.Scenes.Load(StartSceneName);
}
