using Brennik.Engine.Platform;

namespace Brennik.App.Loca;

/// <summary>A share button: takes a screenshot and opens the in-app preview of it, which has its own share button.</summary>
public sealed class TakeAndShowScreenshotFromScript : ScreenshotShareButton
{
    protected override void Deliver(CapturedFrame frame) => ScreenshotShare.Preview(frame);
}
