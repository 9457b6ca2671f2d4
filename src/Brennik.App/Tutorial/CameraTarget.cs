using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>A camera pose: keeps the field of view of the camera it was authored with and drops the camera itself.</summary>
public sealed class CameraTarget : Component
{
    public float fov = 60;

    protected override void Awake()
    {
        var cam = Object?.GetComponent<Camera>();
        if (cam == null) return;
        fov = cam.FieldOfView;
        cam.Destroy();
    }
}
