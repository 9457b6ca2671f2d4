using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>Shows the step progress bar exactly while an animated step plays.</summary>
public sealed class ProgressBarAction : Component
{
    public Tutorial? tutorial;
    public SceneObject? canvasGroup;

    protected override void Update()
    {
        var t = tutorial ?? Tutorial.instance;
        if (t == null || canvasGroup == null) return;
        canvasGroup.SetActive(t.state == TutorialState.playing && t.GetDataType() == DataType.animation);
    }
}
