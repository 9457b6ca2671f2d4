using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>A hook for every animated step; it only checks that the tutorial screen is where it belongs.</summary>
public static class TutorialNewFeatures
{
    public const string TutorialPath = "_ui_system/tutorial";

    /// <summary>Looks for the tutorial screen at <see cref="TutorialPath"/>; changes nothing.</summary>
    public static void AddChapterProgress(SceneObject? _step)
    {
        var root = Brennik.Engine.Hosting.Runtime.Current?.SceneRoot;
        if (root?.Find(TutorialPath) == null) Log.Info("not found " + TutorialPath);
    }
}
