using System.Numerics;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// Draws the 3D scene as the active camera sees it, before (behind) the interface. The cameras add it
/// while one is enabled. Only objects on a layer in the camera's culling mask are drawn.
/// </summary>
public sealed class Scene3DPass : IRenderPass
{
    readonly Runtime runtime;
    readonly NullRenderer3D headless = new();
    static readonly Vector3 defaultDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f));

    public Scene3DPass(Runtime runtime) => this.runtime = runtime;

    public int Order => 0;

    /// <summary>The 3D renderer for windowed frames; set by whoever owns the window (tests may set their own).</summary>
    public static IRenderer3D? WindowRenderer { get; set; }

    /// <summary>The renderer used by the last frame (the counting one headless).</summary>
    public IRenderer3D? LastRenderer { get; private set; }

    public void Render(IRenderer renderer)
    {
        var cam = Camera.ActiveOf(runtime);
        if (cam == null || cam.Object == null) return;
        var r3 = renderer.IsNull ? headless : WindowRenderer ??= new RaylibRenderer3D();
        LastRenderer = r3;
        if (cam.ClearBackground) renderer.Clear(cam.Background);
        var pos = cam.Position;
        var view = new CameraView(pos, pos + cam.Forward, cam.Up, cam.FieldOfView, (float)Math.Max(1, renderer.Width) / Math.Max(1, renderer.Height));
        r3.Begin(view, FindLight(runtime.SceneRoot));
        Walk(runtime.SceneRoot, r3, cam.CullingMask);
        r3.End();
    }

    static LightSetup FindLight(SceneObject root)
    {
        var light = FirstLight(root);
        if (light == null) return new LightSetup(defaultDirection, new Vector3(0.85f), new Vector3(0.3f));
        Matrix4x4.Decompose(light.Object.WorldMatrix, out _, out var rot, out _);
        var dir = Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, rot));
        var c = light.Color;
        var a = light.Ambient;
        return new LightSetup(dir, new Vector3(c.R, c.G, c.B) / 255f * light.Intensity, new Vector3(a.R, a.G, a.B) / 255f);
    }

    static Light? FirstLight(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Light l && l.Enabled && !l.IsDestroyed) return l;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (FirstLight(children[i]) is { } hit) return hit;
        return null;
    }

    static void Walk(SceneObject o, IRenderer3D r3, int mask)
    {
        if (!o.ActiveInHierarchy) return;
        if ((mask & (1 << (o.Layer & 31))) != 0)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not MeshRenderer m || !m.Enabled || m.IsDestroyed) continue;
                var world = o.WorldMatrix;
                r3.DrawShape(m.Shape, world, m.Color, m.Texture, m.Lit);
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], r3, mask);
    }
}
