using Brennik.Engine.Content;
using Brennik.Engine.Platform;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>
/// A share button: takes a screenshot and opens the in-app preview of it, which has its own share button.
/// </summary>
public sealed class TakeAndShowScreenshotFromScript : Component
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

    void OnScreenshotTaken(CapturedFrame frame)
    {
        // One request, one share: the handler goes with the screenshot it waited for.
        ScreenCapture.Taken -= OnScreenshotTaken;
        if (ScreenshotShare.pending != this) return;
        ScreenshotShare.pending = null;
        ScreenshotShare.Preview(frame);
    }

    protected override void OnDestroy() => ScreenCapture.Taken -= OnScreenshotTaken;
}
