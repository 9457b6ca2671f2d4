using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Finds the top-most interface object under a window point: canvases from the highest sort order
/// down, and within a canvas the last-drawn hit graphic. Inactive objects, subtrees of widget groups
/// that do not block input (unless a group below ignores its parents and blocks), and children
/// outside their mask are passed over.
/// </summary>
public static class UiRaycaster
{
    /// <summary>The top-most hit under <paramref name="screenPoint"/> (window pixels), or null; <paramref name="canvas"/> is its canvas.</summary>
    public static SceneObject? Raycast(UiRuntime ui, Vector2 screenPoint, out Canvas? canvas)
    {
        var list = ui.Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            var pt = c.ScreenToCanvas(screenPoint);
            var hit = Hit(c.Object, pt);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    // passThrough: a widget group above lets input through. A group below that ignores its parents
    // decides afresh, so its subtree is still searched.
    static SceneObject? Hit(SceneObject o, Vector2 pt, bool passThrough = false)
    {
        if (!o.ActiveInHierarchy) return null;
        var comps = o.Components;
        bool ownTarget = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case WidgetGroup g:
                    passThrough = g.IgnoreParentGroups ? !g.BlocksInput : passThrough || !g.BlocksInput;
                    break;
                case Mask when o.Rect != null && !o.Rect.Contains(pt): return null;
                case Graphic gr when gr.RaycastTarget: ownTarget = true; break;
            }
        }
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], pt, passThrough);
            if (hit != null) return hit;
        }
        if (ownTarget && !passThrough && o.Rect != null && o.Rect.Contains(pt)) return o;
        return null;
    }

    /// <summary>
    /// Whether <paramref name="obj"/> can be seen: active, opacity above zero, a non-empty rectangle
    /// that is not wholly clipped away by masks above it or outside the window.
    /// </summary>
    public static bool IsVisible(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        if (obj.Rect == null) return true;
        if (WidgetGroup.EffectiveAlpha(obj) <= 0.002f) return false;
        var r = obj.Rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var rt = obj.Runtime;
        if (rt != null)
        {
            r = Rendering.RaylibRenderer.Intersect(r, new Raylib_cs.Rectangle(0, 0, rt.ScreenWidth, rt.ScreenHeight));
            if (r.Width <= 0 || r.Height <= 0) return false;
        }
        for (var p = obj.Parent; p != null; p = p.Parent)
        {
            if (p.Rect == null) continue;
            var m = p.GetComponent<Mask>();
            if (m == null || !m.IsActiveAndEnabled) continue;
            r = Rendering.RaylibRenderer.Intersect(r, p.Rect.ScreenRect);
            if (r.Width <= 0 || r.Height <= 0) return false;
        }
        return true;
    }
}
