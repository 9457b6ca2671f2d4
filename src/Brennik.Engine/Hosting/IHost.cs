using Brennik.Engine.Rendering;

namespace Brennik.Engine.Hosting;

/// <summary>What scripted runs and tests need of a host, window or headless.</summary>
public interface IHost
{
    Runtime Runtime { get; }
    IRenderer Renderer { get; }
    bool IsHeadless { get; }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>; headless hosts print a note and do nothing.</summary>
    void SaveScreenshot(string path);
}
