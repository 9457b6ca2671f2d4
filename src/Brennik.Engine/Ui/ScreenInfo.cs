using Brennik.Engine.Hosting;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>Facts about the screen of the current runtime: size in pixels and the safe area.</summary>
public static class ScreenInfo
{
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;

    public static bool IsLandscape => Width > Height;

    /// <summary>
    /// The part of the screen free of notches and rounded corners, in window pixels with the origin at
    /// the lower left (x = left inset, y = bottom inset), as phone platforms report it.
    /// </summary>
    public static Rectangle SafeArea => SafeAreaOf(Runtime.Current);

    public static Rectangle SafeAreaOf(Runtime runtime)
    {
        var i = UiRuntime.For(runtime).Insets;
        float w = Math.Max(0, runtime.ScreenWidth - i.Left - i.Right);
        float h = Math.Max(0, runtime.ScreenHeight - i.Top - i.Bottom);
        return new Rectangle(Math.Min(i.Left, runtime.ScreenWidth), Math.Min(i.Bottom, runtime.ScreenHeight), w, h);
    }
}
