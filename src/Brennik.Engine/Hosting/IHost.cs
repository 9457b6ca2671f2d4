using Brennik.Engine.Platform;
using Brennik.Engine.Rendering;

namespace Brennik.Engine.Hosting;

/// <summary>What scripted runs and tests need of a host, window or headless.</summary>
public interface IHost
{
    Runtime Runtime { get; }
    IRenderer Renderer { get; }
    bool IsHeadless { get; }

    /// <summary>Saves the app's screen in the next drawn frame as a PNG at <paramref name="path"/>; headless hosts print a note and do nothing.</summary>
    void SaveScreenshot(string path);

    /// <summary>As <see cref="SaveScreenshot"/>, but the whole window, beside the app's screen too.</summary>
    void SaveWindowScreenshot(string path) => SaveScreenshot(path);

    /// <summary>
    /// Reads back the next drawn frame and hands it to <paramref name="taken"/> on the main thread at the
    /// start of a later frame. Without a window (the default) the frame is blank, of the screen's size.
    /// </summary>
    void CaptureNextFrame(Action<CapturedFrame> taken)
    {
        var runtime = Runtime;
        runtime.Post(() => taken(CapturedFrame.Blank(Math.Max(1, runtime.ScreenWidth), Math.Max(1, runtime.ScreenHeight))));
    }
}
