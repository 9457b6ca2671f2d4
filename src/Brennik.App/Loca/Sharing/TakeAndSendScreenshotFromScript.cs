using Brennik.Engine.Platform;

namespace Brennik.App.Loca;

/// <summary>
/// A share button: takes a screenshot and shares it. On the desktop sharing means saving it into the
/// pictures folder and telling the user where it is.
/// </summary>
public sealed class TakeAndSendScreenshotFromScript : ScreenshotShareButton
{
    protected override void Deliver(CapturedFrame frame) => ScreenshotShare.Save(frame);
}
