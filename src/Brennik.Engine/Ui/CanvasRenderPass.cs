using Brennik.Engine.Rendering;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// Draws one canvas's tree in sibling order (children over their parent): groups multiply opacity,
/// masks clip their children, and graphics wholly outside the clip are skipped so long scrolled lists
/// cost only what is visible.
/// </summary>
internal sealed class CanvasRenderPass : IRenderPass
{
    readonly Canvas canvas;
    readonly UiDrawContext ctx = new();

    public CanvasRenderPass(Canvas canvas) => this.canvas = canvas;

    /// <summary>After the 3D scene and the plain drawables.</summary>
    public int Order => 1000 + canvas.SortOrder;

    public void Render(IRenderer renderer)
    {
        if (!canvas.IsActiveAndEnabled) return;
        ctx.Renderer = renderer;
        ctx.Canvas = canvas;
        ctx.ScaleFactor = canvas.ScaleFactor;
        ctx.Alpha = 1;
        ctx.Clip = new Rectangle(0, 0, renderer.Width, renderer.Height);
        Walk(canvas.Object);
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
                    try { gr.Draw(ctx); }
                    catch (Exception ex) { Logging.Log.Error(gr.GetType().Name + ".Draw on '" + gr.Name + "' failed: " + ex.Message); }
                }
        }

        bool clipped = false;
        if (mask != null && o.Rect != null)
        {
            var clip = RaylibRenderer.Intersect(ctx.Clip, o.Rect.ScreenRect);
            if (clip.Width <= 0 || clip.Height <= 0) { ctx.Alpha = savedAlpha; return; }
            ctx.Clip = clip;
            ctx.Renderer.PushClip(o.Rect.ScreenRect);
            clipped = true;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
        if (clipped) ctx.Renderer.PopClip();
        ctx.Alpha = savedAlpha;
        ctx.Clip = savedClip;
    }

    static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
