using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>
/// Keeps the themed graphics as sharp as the screen shows them. They are painted for the phone-sized
/// default window, where a canvas unit is half a pixel; a larger window draws them larger, so when the
/// canvas's scale has settled on a new density the set is painted again at that density on a worker
/// thread and its textures take the new pixels in place (every sprite of them follows). Smaller windows
/// go back down, so graphics are never shrunk far (bilinear filtering shimmers then).
/// </summary>
public sealed class ThemeSharpness : Component
{
    /// <summary>Frames the wanted density must hold before a repaint starts (a window being dragged larger changes it every frame).</summary>
    public const int SteadyFrames = 6;

    /// <summary>The set to keep sharp; the shared theme when null.</summary>
    public GfxSet? set;

    /// <summary>Headless runs draw nothing, so they leave the graphics alone unless asked to (tests).</summary>
    public bool followHeadless;

    int painted = 1, wanted = 1, steady;
    bool painting;

    /// <summary>The density the set is painted at now.</summary>
    public int PaintedDensity => painted;

    /// <summary>
    /// Pixels per design pixel for a canvas scale: a tile painted 128 pixels wide covers the 250 units it
    /// takes on the reference design at the default scale of 0.5; twice that scale needs twice the pixels.
    /// </summary>
    public static int DensityFor(float scaleFactor) => Math.Clamp((int)MathF.Ceiling(scaleFactor * 2f - 0.1f), 1, 3);

    protected override void LateUpdate()
    {
        var rt = Runtime;
        if (rt == null || painting) return;
        if (!followHeadless && rt.Host is not { IsHeadless: false }) return;
        var canvas = Object.GetComponent<Canvas>();
        if (canvas == null) return;
        int d = DensityFor(canvas.ScaleFactor);
        if (d != wanted) { wanted = d; steady = 0; return; }
        if (d == painted || ++steady < SteadyFrames) return;

        Repaint(rt, set ?? BrennikTheme.Shared, d);
    }

    // Its own method: the lambdas' captures would otherwise be allocated at the top of every LateUpdate.
    void Repaint(Engine.Hosting.Runtime rt, GfxSet target, int density)
    {
        painting = true;
        Task.Run(() => BrennikTheme.Create(density)).ContinueWith(t => rt.Post(() => Apply(target, t, density)), TaskScheduler.Default);
    }

    void Apply(GfxSet target, Task<GfxSet> done, int density)
    {
        painting = false;
        if (done.IsFaulted)
        {
            Log.Error("ThemeSharpness: repainting at " + density + "x failed: " + done.Exception?.GetBaseException().Message);
            painted = density; // not again for this density
            return;
        }
        var fresh = done.Result;
        foreach (var g in target.gfxData)
        {
            if (g.sprite == null) continue;
            var n = fresh.Find(g.id);
            if (n == null || ReferenceEquals(n.Texture, g.sprite.Texture)) continue;
            g.sprite.Texture.Replace(n.Texture.Width, n.Texture.Height, n.Texture.Pixels);
        }
        painted = density;
        Log.Info("ThemeSharpness: graphics painted at " + density + "x");
        Runtime?.Invalidate();
    }
}
