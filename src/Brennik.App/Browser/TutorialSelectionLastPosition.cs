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
    /// <summary>The settings key of the position kept for the next start.</summary>
    public const string KeyScroll = "listScrollPosition";

    public SceneObject? scrollGroup;
    public SceneObject? buttonGroup;
    public Vector2 saveScrollGroup;
    public bool switchScreen;

    int restoreFrames;

    /// <summary>Set once the list was the current screen; before that there is no position of this run to keep.</summary>
    bool visited;

    protected override void Start() => switchScreen = false;

    protected override void Update()
    {
        if (restoreFrames > 0 && --restoreFrames == 0) SetPosition();
        if (Game.actScreen?.id == ScreenID.tutorialSelection && restoreFrames == 0) visited = true;
        var next = Game.nextScreen;
        if (next == null) return;
        if (next.id == ScreenID.tutorialSelection)
        {
            if (!switchScreen && restoreFrames == 0) SavePosition();
        }
        else switchScreen = true;
    }

    /// <summary>Keeps the position for the next start when the list is left or the app goes to the background.</summary>
    protected override void OnDisable() => Keep();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Keep();
    }

    void Keep()
    {
        if (!visited || Runtime == null || scrollGroup?.Rect == null) return;
        var position = saveScrollGroup != Vector2.Zero ? saveScrollGroup : scrollGroup.Rect.AnchoredPosition;
        Runtime.Settings.SetFloat(KeyScroll, position.Y);
    }

    /// <summary>The position kept by the last run, or 0 (the top).</summary>
    public float KeptPosition() => Runtime?.Settings.GetFloat(KeyScroll) ?? 0;

    public void SavePosition()
    {
        if (scrollGroup?.Rect != null) saveScrollGroup = scrollGroup.Rect.AnchoredPosition;
    }

    /// <summary>Schedules the saved position for the next frame; false when there is none (exactly (0, 0)).</summary>
    public bool ResetPosition()
    {
        if (saveScrollGroup == Vector2.Zero) return false;
        // Two frames: the first lays out content rebuilt meanwhile, so the scroll view does not clamp to the old size.
        restoreFrames = 2;
        return true;
    }

    public void SetPosition()
    {
        if (scrollGroup?.Rect != null) scrollGroup.Rect.AnchoredPosition = saveScrollGroup;
        switchScreen = false;
    }
}
