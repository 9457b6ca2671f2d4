namespace Brennik.App.Tutorials;

/// <summary>Marks an object that exists only for testing a tool: it switches itself off when it starts.</summary>
public sealed class FeatureTest : Brennik.Engine.Scene.Component
{
    protected override void Start() => Object.SetActive(false);
}
