using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>
/// Keeps exactly one camera object active: the standard camera of the app, or the camera a tutorial
/// step or tool asks for. Enabling a camera object that carries this component makes it the one camera.
/// </summary>
public sealed class CamControl : Component
{
    public static SceneObject? stdCam;
    public static SceneObject? lastCam;

    protected override void OnEnable()
    {
        if (lastCam != Object) SetCam(Object);
    }

    public static void SetStandardCam(SceneObject? _cam)
    {
        stdCam = _cam;
        SetCam(_cam);
    }

    /// <summary>
    /// Switches the active camera object off and <paramref name="_cam"/> on; with none, or with a camera
    /// destroyed meanwhile (its scene was unloaded), the standard camera, so the view never goes dark.
    /// </summary>
    public static void SetCam(SceneObject? _cam)
    {
        var next = _cam is { IsDestroyed: false } ? _cam : stdCam;
        var last = lastCam;
        // Stored before the switch, so the enable hook of the new camera sees itself as current.
        lastCam = next;
        if (last != null && !last.IsDestroyed) last.SetActive(false);
        if (next != null && !next.IsDestroyed) next.SetActive(true);
    }

    internal static void ResetStatics()
    {
        stdCam = null;
        lastCam = null;
    }
}
