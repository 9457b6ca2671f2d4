using System.Numerics;
using Brennik.App.App;
using Brennik.Engine.Scene;

namespace Brennik.App.Browser;

/// <summary>
/// Keeps the list's scroll position across a visit to a game: recorded every frame while the list is in
/// use, frozen once another screen is asked for, and put back when the list is shown again.
/// </summary>
public sealed class TutorialSelectionLastPosition : Component
{
    public SceneObject? scrollGroup;
    public SceneObject? buttonGroup;
    public Vector2 saveScrollGroup;
    public bool switchScreen;

    int restoreFrames;

    protected override void Start() => switchScreen = false;

    protected override void Update()
    {
        if (restoreFrames > 0 && --restoreFrames == 0) SetPosition();
        var next = Game.nextScreen;
        if (next == null) return;
        if (next.id == ScreenID.tutorialSelection)
        {
            if (!switchScreen && restoreFrames == 0) SavePosition();
        }
        else switchScreen = true;
    }

    public void SavePosition()
    {
        if (scrollGroup?.Rect != null) saveScrollGroup = scrollGroup.Rect.AnchoredPosition;
    }

    /// <summary>Schedules the saved position for the next frame; false when there is none (exactly (0, 0)).</summary>
    public bool ResetPosition()
    {
        if (saveScrollGroup == Vector2.Zero) return false;
        restoreFrames = 1;
        return true;
    }

    public void SetPosition()
    {
        if (scrollGroup?.Rect != null) scrollGroup.Rect.AnchoredPosition = saveScrollGroup;
        switchScreen = false;
    }
}
