using System.Collections;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The screenshot layout of a timer's result: the objects to show only on the shareable card and
/// those to hide from it, and the states the layout runs through (<see cref="ScreenshotState"/>):
/// asked for, shown (the next frame), taken (a second later, or when the app went to the background
/// for the share sheet), restored.
/// </summary>
public sealed class ScreenshotLayout
{
    /// <summary>Seconds the layout stays up before it counts as taken.</summary>
    public const float ShowSeconds = 1;

    public ScreenshotState screenshotState { get; private set; }

    /// <summary>Shows (<paramref name="on"/>) or removes the screenshot layout.</summary>
    public void Enable(bool on, SceneObject?[]? showForScreenshot, SceneObject?[]? hideForScreenshot)
    {
        if (showForScreenshot != null) foreach (var o in showForScreenshot) o?.SetActive(on);
        if (hideForScreenshot != null) foreach (var o in hideForScreenshot) o?.SetActive(!on);
        screenshotState = on ? ScreenshotState.pre : ScreenshotState.undef;
    }

    int framesShown;

    /// <summary>
    /// Once per frame, first: the layout asked for in the last frame is up now, so the wait begins.
    /// Answers true one frame later, once the layout has been drawn whole (texts that fill themselves in
    /// their start step, glyphs of new sizes): the time to take the picture.
    /// </summary>
    public bool Step(Component owner)
    {
        if (screenshotState == ScreenshotState.done && framesShown >= 0 && ++framesShown == 2)
        {
            framesShown = -1;
            return true;
        }
        if (screenshotState != ScreenshotState.pre) return false;
        screenshotState = ScreenshotState.done;
        framesShown = 0;
        owner.StartRoutine(ShowShare());
        return false;
    }

    IEnumerator ShowShare()
    {
        yield return new WaitForSeconds(ShowSeconds);
        if (screenshotState == ScreenshotState.done) screenshotState = ScreenshotState.post;
    }

    /// <summary>
    /// The share controls' hook: a taken picture restores the normal layout; a shown one counts as taken.
    /// Answers true when the layout is to be restored.
    /// </summary>
    public bool OnBackground()
    {
        if (screenshotState == ScreenshotState.post) return true;
        if (screenshotState == ScreenshotState.done) screenshotState = ScreenshotState.post;
        return false;
    }
}
