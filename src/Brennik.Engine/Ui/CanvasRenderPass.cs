using Brennik.Engine.Rendering;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// Draws one canvas's tree in sibling order (children over their parent): groups multiply opacity,
/// masks clip their children, and graphics wholly outside the clip are skipped so long scrolled lists
/// cost only what is visible. Graphics behind the front-most plain opaque image that fills the screen
/// (the overlay while it is black) are not drawn, nor are the passes before this one: nothing of them
/// would show, and at start that was most of the first frame's work; the cover itself is a clear.
/// </summary>
internal sealed class CanvasRenderPass : IRenderPass
{
    readonly Canvas canvas;
    readonly UiDrawContext ctx = new();
    // Graphics are numbered in drawing order; those before firstDrawn are covered.
    int sequence, firstDrawn, cover = -1;
    bool finding, coverFound;
    Rectangle screen;

    public CanvasRenderPass(Canvas canvas) => this.canvas = canvas;

    /// <summary>After the 3D scene and the plain drawables.</summary>
    public int Order => 1000 + canvas.SortOrder;

    /// <summary>True while an opaque image fills the whole screen; the answer is kept for the next <see cref="Render"/>.</summary>
    public bool CoversScreen
    {
        get
        {
            var rt = canvas.Object?.Runtime;
            if (rt == null || !canvas.IsActiveAndEnabled) return false;
            cover = FindCover(rt.ScreenWidth, rt.ScreenHeight);
            coverFound = true;
            return cover >= 0;
        }
    }

    public void Render(IRenderer renderer)
    {
        if (!canvas.IsActiveAndEnabled) return;
        firstDrawn = Math.Max(0, coverFound ? cover : FindCover(renderer.Width, renderer.Height));
        coverFound = false;
        Begin(renderer.Width, renderer.Height);
        ctx.Renderer = renderer;
        Walk(canvas.Object);
    }

    /// <summary>The number of the front-most graphic that hides everything drawn before it, or -1.</summary>
    int FindCover(int width, int height)
    {
        Begin(width, height);
        finding = true;
        cover = -1;
        try { Walk(canvas.Object); }
        finally { finding = false; }
        return cover;
    }

    void Begin(int width, int height)
    {
        ctx.Canvas = canvas;
        ctx.ScaleFactor = canvas.ScaleFactor;
        ctx.Alpha = 1;
        screen = ctx.Clip = new Rectangle(0, 0, width, height);
        sequence = 0;
    }

    void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        float savedAlpha = ctx.Alpha;
        var savedClip = ctx.Clip;
        var comps = o.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is WidgetGroup g) ctx.Alpha = g.IgnoreParentGroups ? g.Alpha : ctx.Alpha * g.Alpha;
            else if (c is Mask m) mask = m;
        }
        if (ctx.Alpha <= 0.002f) { ctx.Alpha = savedAlpha; return; }

        bool visible = o.Rect == null || Overlaps(o.Rect.ScreenRect, ctx.Clip);
        if (visible && (mask == null || mask.ShowGraphic))
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.IsActiveAndEnabled)
                {
                    int n = sequence++;
                    if (finding)
                    {
                        if (gr is ImageView image && image.HidesWhatIsBehind(ctx, screen)) cover = n;
                        continue;
                    }
                    if (n < firstDrawn) continue;
                    try
                    {
                        // The cover is drawn as a clear of its colour: the same pixels, and no draw call, so
                        // a frame that shows only it (the start, behind the black overlay) asks the driver
                        // for no shader at all (software OpenGL compiles one on its first draw, 10 ms).
                        if (n == cover && gr is ImageView plain) plain.ClearAsCover(ctx);
                        else gr.Draw(ctx);
                    }
                    catch (Exception ex) { Logging.Log.Error(gr.GetType().Name + ".Draw on '" + gr.Name + "' failed: " + ex.Message); }
                }
        }

        bool clipped = false;
        if (mask != null && o.Rect != null)
        {
            var clip = RaylibRenderer.Intersect(ctx.Clip, o.Rect.ScreenRect);
            if (clip.Width <= 0 || clip.Height <= 0) { ctx.Alpha = savedAlpha; return; }
            ctx.Clip = clip;
            if (!finding) ctx.Renderer.PushClip(o.Rect.ScreenRect);
            clipped = true;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
        if (clipped && !finding) ctx.Renderer.PopClip();
        ctx.Alpha = savedAlpha;
        ctx.Clip = savedClip;
    }

    static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
