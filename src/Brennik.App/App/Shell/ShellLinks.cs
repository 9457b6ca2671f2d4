using Brennik.Engine.Scene;

namespace Brennik.App.App;

/// <summary>
/// Calls from the shell into parts of the app that live elsewhere (the scene camera).
/// Those parts set the hooks when they come up; until then the calls do nothing, so the shell runs on its own.
/// </summary>
public static class ShellLinks
{
    /// <summary>Hands the global camera to the scene camera control as its standard camera.</summary>
    public static Action<SceneObject?> SetStandardCam = Tutorials.CamControl.SetStandardCam;

    internal static void ResetStatics()
    {
        SetStandardCam = Tutorials.CamControl.SetStandardCam;
    }
}
