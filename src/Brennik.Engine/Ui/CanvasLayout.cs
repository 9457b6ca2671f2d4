using System.Numerics;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// The layout pass of one canvas: resolves every active rectangle top-down, lets size fitters set their
/// own object's size first and layout groups place their children before the children resolve. Sizes
/// that depend on other sizes (wrapped text in a fitted column) settle by repeating the pass while
/// something moved, at most three times; an unchanged screen costs one pass.
/// </summary>
internal static class CanvasLayout
{
    /// <summary>Counts passes; layout elements cache per pass.</summary>
    internal static int Pass;

    public static bool Run(Canvas canvas, int width, int height)
    {
        bool any = false;
        for (int iteration = 0; iteration < 3; iteration++)
        {
            Pass++;
            var root = canvas.Object;
            var rootRect = new Rectangle(0, 0, width / canvas.ScaleFactor, height / canvas.ScaleFactor);
            bool changed = Layout(root, rootRect, 1f, canvas.ScaleFactor, height, isRoot: true);
            any |= changed;
            if (!changed) break;
        }
        return any;
    }

    /// <summary>Lays out <paramref name="obj"/>'s subtree inside its parent's last computed rectangle (immediate rebuild).</summary>
    public static void RebuildNow(SceneObject obj)
    {
        var canvas = Canvas.Of(obj);
        if (canvas == null || canvas.Object.Runtime == null) return;
        if (obj == canvas.Object) { canvas.ForceUpdate(); return; }
        Pass++;
        var parent = obj.Parent;
        while (parent != null && parent.Rect == null && parent != canvas.Object) parent = parent.Parent;
        Rectangle parentRect;
        float scale;
        if (parent == null || parent == canvas.Object)
        {
            parentRect = new Rectangle(0, 0, canvas.Size.X, canvas.Size.Y);
            scale = 1f;
        }
        else
        {
            parentRect = parent.Rect!.Computed;
            scale = parent.Rect.Scale;
        }
        // A group on the parent places this object; give it the chance first.
        if (obj.Parent?.Rect != null) ArrangeChildrenOf(obj.Parent, obj.Parent.Rect.Computed, obj.Parent.Rect.Scale);
        if (Layout(obj, parentRect, scale, canvas.ScaleFactor, canvas.Object.Runtime.ScreenHeight, isRoot: false))
            canvas.Object.Runtime.Invalidate();
    }

    static bool Layout(SceneObject obj, Rectangle parentRect, float parentScale, float scaleFactor, int screenHeight, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return false;
        var r = obj.Rect;
        Rectangle rect;
        float scale = parentScale;
        bool changed = false;
        if (isRoot) rect = parentRect;
        else if (r == null) rect = parentRect;
        else
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutSelfController self && comps[i].IsActiveAndEnabled)
                    self.SetLayout(new Vector2(parentRect.Width, parentRect.Height) / Safe(parentScale));
            rect = Resolve(r, parentRect, parentScale);
            var lp = obj.LocalPosition;
            rect.X += lp.X * parentScale;
            rect.Y += lp.Y * parentScale;
            var ls = obj.LocalScale;
            if (ls.X != 1f || ls.Y != 1f)
            {
                float px = rect.X + rect.Width * r.Pivot.X, py = rect.Y + rect.Height * r.Pivot.Y;
                rect.Width *= ls.X;
                rect.Height *= ls.Y;
                rect.X = px - rect.Width * r.Pivot.X;
                rect.Y = py - rect.Height * r.Pivot.Y;
                scale *= MathF.Abs(ls.Y);
            }
        }
        if (r != null)
        {
            var screen = new Rectangle(rect.X * scaleFactor, screenHeight - (rect.Y + rect.Height) * scaleFactor, rect.Width * scaleFactor, rect.Height * scaleFactor);
            if (!Same(r.Computed, rect) || !Same(r.ScreenRect, screen) || r.Scale != scale)
            {
                r.Computed = rect;
                r.ScreenRect = screen;
                r.Scale = scale;
                changed = true;
            }
        }
        ArrangeChildrenOf(obj, rect, scale);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            changed |= Layout(children[i], rect, scale, scaleFactor, screenHeight, isRoot: false);
        return changed;
    }

    static void ArrangeChildrenOf(SceneObject obj, Rectangle rect, float scale)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && comps[i].IsActiveAndEnabled)
            {
                g.ArrangeChildren(new Vector2(rect.Width, rect.Height) / Safe(scale));
                break;
            }
    }

    /// <summary>
    /// A scale to divide by: an object scaled to 0 (popping in) must not turn the offsets of its
    /// subtree into NaN, which would stick after the scale comes back.
    /// </summary>
    static float Safe(float scale) => MathF.Max(scale, 1e-4f);

    static Rectangle Resolve(RectLayout r, Rectangle parent, float scale)
    {
        float x0 = parent.X + parent.Width * r.AnchorMin.X + r.OffsetMin.X * scale;
        float y0 = parent.Y + parent.Height * r.AnchorMin.Y + r.OffsetMin.Y * scale;
        float x1 = parent.X + parent.Width * r.AnchorMax.X + r.OffsetMax.X * scale;
        float y1 = parent.Y + parent.Height * r.AnchorMax.Y + r.OffsetMax.Y * scale;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    static bool Same(Rectangle a, Rectangle b) =>
        MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f &&
        MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;
}
