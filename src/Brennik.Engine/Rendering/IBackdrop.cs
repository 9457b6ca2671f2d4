using Raylib_cs;

namespace Brennik.Engine.Rendering;

/// <summary>
/// Paints the part of the window beside the app's screen (a landscape or maximised window shows the
/// portrait screen as a centred column). Runs first in every drawn frame, in window pixels; the screen's
/// own passes then draw over <paramref name="column"/>.
/// </summary>
public interface IBackdrop
{
    void Draw(IRenderer renderer, Rectangle column);
}
