using Brennik.App.Loca;
using Brennik.Engine.Rendering.Fonts;

namespace Brennik.App.App;

/// <summary>
/// The parts of the app's start that need neither the window nor a scene, begun on the thread pool
/// before the window opens, so they run while it does (opening a window takes 100-150 ms under software
/// OpenGL, the main thread waiting in the window system all along). Whatever is not done when the main
/// scene needs it is waited for there; nothing here changes what the start shows.
/// </summary>
public static class StartAhead
{
    /// <summary>Begins the themed graphics' painting and the fonts' lookup; call once, early in the program.</summary>
    public static void Begin()
    {
        BrennikTheme.PaintAhead();
        FontLibrary.LoadAhead();
    }
}
