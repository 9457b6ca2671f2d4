using System.Numerics;
using System.Runtime.CompilerServices;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// Looks into the 3D scene along its object's forward direction (local -z, up +y) and draws it behind
/// the interface. Exactly one camera is active: the one enabled most recently (when it is disabled, the
/// previous one still enabled takes over). Ray casts from screen points use the active camera.
/// </summary>
public sealed class Camera : Component
{
    static readonly ConditionalWeakTable<Runtime, CameraSet> sets = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Layers this camera draws (bit n for layer n).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Fills the window with <see cref="Background"/> before drawing.</summary>
    public bool ClearBackground { get; set; } = true;
    public Color Background { get; set; } = new(28, 32, 40, 255);

    /// <summary>The active camera of the current runtime, or null.</summary>
    public static Camera? Main => Hosting.Runtime.Current == null ? null : ActiveOf(Hosting.Runtime.Current);

    /// <summary>The active camera of <paramref name="runtime"/>, or null.</summary>
    public static Camera? ActiveOf(Runtime runtime) => sets.TryGetValue(runtime, out var s) ? s.Active : null;

    /// <summary>Whether this is the one active camera.</summary>
    public bool IsActive => Object?.Runtime is { } rt && ActiveOf(rt) == this;

    protected override void OnEnable()
    {
        var rt = Runtime!;
        var set = sets.GetValue(rt, static r => new CameraSet(r));
        set.Enable(this);
    }

    protected override void OnDisable()
    {
        if (Runtime is { } rt && sets.TryGetValue(rt, out var set)) set.Disable(this);
    }

    protected override void OnDestroy()
    {
        foreach (var set in sets) set.Value.Disable(this);
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>Position in the scene.</summary>
    public Vector3 Position => Object.WorldPosition;

    /// <summary>Rotation in the scene (scale ignored).</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Matrix4x4.Decompose(Object.WorldMatrix, out _, out var r, out _)) return r;
            return Quaternion.Identity;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so the camera looks at <paramref name="target"/> (with +y up).</summary>
    public void LookAt(Vector3 target)
    {
        var world = LookRotation(Object.WorldPosition, target);
        // The object's own rotation is relative to its parent: a camera on a turned rig takes the rig's turn off.
        var parent = Object.Parent;
        if (parent != null && !parent.IsSceneRoot && Matrix4x4.Decompose(parent.WorldMatrix, out _, out var turn, out _))
            world = Quaternion.Normalize(Quaternion.Inverse(turn) * world);
        Object.LocalRotation = world;
    }

    /// <summary>The rotation that turns local -z toward <paramref name="target"/> from <paramref name="from"/> with +y up.</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 target)
    {
        var view = Matrix4x4.CreateLookAt(from, target, Vector3.UnitY);
        Matrix4x4.Invert(view, out var world);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    /// <summary>A ray from the camera through a point of the screen (window pixels, origin top left), of unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var rt = Object.Runtime;
        int w = Math.Max(1, rt?.ScreenWidth ?? 1), h = Math.Max(1, rt?.ScreenHeight ?? 1);
        return ScreenPointToRay(pixel, w, h);
    }

    public Ray ScreenPointToRay(Vector2 pixel, int width, int height)
    {
        float aspect = (float)width / height;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = (2f * pixel.X / width - 1f) * tan * aspect;
        float y = (1f - 2f * pixel.Y / height) * tan;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, -1f), Rotation));
        return new Ray(Position, dir);
    }

    /// <summary>Where a point of the scene appears on the screen (window pixels); null when behind the camera.</summary>
    public Vector2? WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
        if (local.Z >= -1e-5f) return null;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = (float)width / height;
        float nx = local.X / -local.Z / (tan * aspect), ny = local.Y / -local.Z / tan;
        return new Vector2((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height);
    }

    /// <summary>The cameras of one runtime, most recently enabled last, and the pass that draws the active one.</summary>
    sealed class CameraSet(Runtime runtime)
    {
        readonly List<Camera> enabled = new();
        readonly Scene3DPass pass = new(runtime);

        public Camera? Active => enabled.Count > 0 ? enabled[^1] : null;

        public void Enable(Camera c)
        {
            enabled.Remove(c);
            enabled.Add(c);
            runtime.AddRenderPass(pass);
            runtime.Invalidate();
        }

        public void Disable(Camera c)
        {
            if (!enabled.Remove(c)) return;
            if (enabled.Count == 0) runtime.RemoveRenderPass(pass);
            runtime.Invalidate();
        }
    }
}
