using Brennik.Engine.Content;
using Brennik.Engine.Platform;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>
/// What both share buttons do: take a screenshot and hand it on once it arrives. One request, one
/// delivery: the handler goes with the screenshot it waited for, and the last press wins.
/// </summary>
public abstract class ScreenshotShareButton : Component
{
    [Bindable]
    public void OnClicked()
    {
        ScreenshotShare.customShareText = LocaManager.GetString("TXT_SHARE_TEXT");
        ScreenshotShare.useCustomShareText = true;
        ScreenshotShare.pending = this;
        ScreenCapture.TakeScreenshot();
        // Removed and added again, so however often the button is pressed the handler is there once.
        ScreenCapture.Taken -= OnScreenshotTaken;
        ScreenCapture.Taken += OnScreenshotTaken;
    }

    /// <summary>What the button does with its screenshot.</summary>
    protected abstract void Deliver(CapturedFrame frame);

    void OnScreenshotTaken(CapturedFrame frame)
    {
        ScreenCapture.Taken -= OnScreenshotTaken;
        if (ScreenshotShare.pending != this) return;
        ScreenshotShare.pending = null;
        Deliver(frame);
    }

    protected override void OnDestroy() => ScreenCapture.Taken -= OnScreenshotTaken;
}
