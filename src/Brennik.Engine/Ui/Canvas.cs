using System.Numerics;
using Brennik.Engine.Rendering;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// The root of an interface tree: lays out its object's subtree in canvas units, scaled to the window,
/// draws it through its own render pass (after the 3D scene) and takes part in hit testing. The canvas
/// fills the window; one canvas unit is <see cref="ScaleFactor"/> window pixels, chosen so the
/// <see cref="ReferenceResolution"/> fits the window (blending the width and height ratios by
/// <see cref="Match"/>). Objects below it need a <see cref="RectLayout"/>; those without one fill their parent.
/// A canvas below another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    int sortOrder;
    internal readonly CanvasRenderPass Pass;
    UiRuntime? ui;

    public Canvas() => Pass = new CanvasRenderPass(this);

    /// <summary>The design size in canvas units; portrait 1080 × 1920.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them (logarithmically).</summary>
    public float Match { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw later and are hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; ui?.Reorder(this); Runtime?.Invalidate(); } }
    }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    [Transient] public float ScaleFactor { get; private set; } = 1;

    /// <summary>The canvas size in canvas units, as of the last layout.</summary>
    [Transient] public Vector2 Size { get; private set; }

    /// <summary>Whether this canvas is a root (no canvas above it).</summary>
    public bool IsRoot => Object?.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>The safe area in this canvas's units (y up).</summary>
    public Rectangle SafeAreaRect
    {
        get
        {
            var px = Runtime != null ? ScreenInfo.SafeAreaOf(Runtime) : new Rectangle(0, 0, Size.X * ScaleFactor, Size.Y * ScaleFactor);
            return new Rectangle(px.X / ScaleFactor, px.Y / ScaleFactor, px.Width / ScaleFactor, px.Height / ScaleFactor);
        }
    }

    protected override void OnEnable()
    {
        if (Runtime == null || !IsRoot) return;
        ui = UiRuntime.For(Runtime);
        ui.Add(this);
        UpdateLayout();
    }

    protected override void OnDisable()
    {
        ui?.Remove(this);
        ui = null;
    }

    protected override void OnDestroy()
    {
        ui?.Remove(this);
        ui = null;
    }

    /// <summary>Window pixels per canvas unit for a window of the given size.</summary>
    public float ComputeScale(float width, float height)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1;
        float lw = MathF.Log2(width / ReferenceResolution.X), lh = MathF.Log2(height / ReferenceResolution.Y);
        float m = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }

    /// <summary>Lays out this canvas's tree now, so code can read sizes it just changed.</summary>
    public void ForceUpdate() => UpdateLayout();

    internal void UpdateLayout()
    {
        var rt = Runtime;
        if (rt == null || !IsActiveAndEnabled) return;
        int w = rt.ScreenWidth, h = rt.ScreenHeight;
        ScaleFactor = ComputeScale(w, h);
        Size = new Vector2(w / ScaleFactor, h / ScaleFactor);
        if (CanvasLayout.Run(this, w, h)) rt.Invalidate();
    }

    /// <summary>Canvas units (y up) from window pixels (origin top left).</summary>
    public Vector2 ScreenToCanvas(Vector2 px)
    {
        float h = Runtime?.ScreenHeight ?? Size.Y * ScaleFactor;
        return new Vector2(px.X / ScaleFactor, (h - px.Y) / ScaleFactor);
    }

    /// <summary>Window pixels (origin top left) from canvas units (y up).</summary>
    public Vector2 CanvasToScreen(Vector2 c)
    {
        float h = Runtime?.ScreenHeight ?? Size.Y * ScaleFactor;
        return new Vector2(c.X * ScaleFactor, h - c.Y * ScaleFactor);
    }

    /// <summary>The canvas a scene object is drawn by, or null.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        Canvas? found = null;
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
