using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>Marks its object to survive scene changes when it starts.</summary>
public sealed class DontDestroy : Component
{
    protected override void Start() => Object.SurvivesSceneChange = true;
}
