using Brennik.App.Loca;
using Brennik.Engine.Content;
using Brennik.Engine.Platform;
using Brennik.Engine.Storage;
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
    /// <summary>
    /// Begins the themed graphics' painting, the fonts' lookup and the registration of the app's
    /// component types for bundles (reflection over the whole assembly); call once, early in the program.
    /// </summary>
    public static void Begin()
    {
        BrennikTheme.PaintAhead();
        FontLibrary.LoadAhead();
        ThreadPool.QueueUserWorkItem(static _ => ComponentTypeRegistry.Default.RegisterAssembly(typeof(StartAhead).Assembly));
        ThreadPool.QueueUserWorkItem(static _ => PrepareFirstScreenCode());
    }

    /// <summary>
    /// The first screen's frame reads a language table and sends the start event; the first XML tree
    /// and the first JSON line cost 5-10 ms each in code that runs once per process (type loading,
    /// generic code compiled on first use). A language table read here for nothing (the German one,
    /// shipped with the program) and an event prepared without being sent take that cost off the frame.
    /// </summary>
    static void PrepareFirstScreenCode()
    {
        var bytes = new Resources().LoadBytes(LocaManager.baseFileName + "de");
        if (bytes != null) new Loca.QuillonTools.LocaManager().LoadFromText(bytes);
        Analytics.Prepare();
    }
}
