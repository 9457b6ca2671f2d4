using System.Numerics;
using Raylib_cs;

namespace Brennik.Engine.Hosting;

// The app's screen inside the window: the backdrop beside it, the passes inside it, the pointer and
// read-backs in its pixels.
public sealed partial class WindowHost
{
    /// <summary>The backdrop over the whole window, then every pass inside the app's screen.</summary>
    void DrawScreenAndBackdrop()
    {
        var column = Runtime.Column;
        bool beside = column.Width < Raylib.GetScreenWidth() || column.Height < Raylib.GetScreenHeight();
        if (beside && Runtime.Backdrop is { } backdrop)
        {
            try { backdrop.Draw(renderer, column); }
            catch (Exception ex) { Logging.Log.Error("WindowHost: the backdrop failed: " + ex.Message); }
        }
        renderer.BeginColumn(column);
        try { Runtime.Render(renderer); }
        finally { renderer.EndColumn(); }
    }

    /// <summary>A window position (the mouse) in the app's screen pixels.</summary>
    Vector2 ToScreen(Vector2 window) => new(window.X - Runtime.Column.X, window.Y - Runtime.Column.Y);

    /// <summary>The frame drawn so far, of the whole window or of the app's screen only.</summary>
    Image ReadBack(bool wholeWindow)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var column = Runtime.Column;
        if (!wholeWindow && (column.Width < image.Width || column.Height < image.Height))
            Raylib.ImageCrop(ref image, column);
        return image;
    }
}
