using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// The sizes of an object as layout groups see them: a <see cref="LayoutElement"/>'s values win where
/// set; otherwise the largest any other layout element on the object offers (text, image, group).
/// Preferred is never below min. Objects without such components count as 0 / 0 / 0.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(SceneObject obj, int axis) => Get(obj, axis, 0);

    public static float GetPreferredSize(SceneObject obj, int axis) =>
        MathF.Max(Get(obj, axis, 0), Get(obj, axis, 1));

    public static float GetFlexibleSize(SceneObject obj, int axis) => Get(obj, axis, 2);

    /// <summary>Whether a layout group places <paramref name="obj"/>: active, with a rectangle, not marked to ignore layout.</summary>
    public static bool TakesPart(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.Rect == null) return false;
        var le = obj.GetComponent<LayoutElement>();
        return le == null || !le.IsActiveAndEnabled || !le.IgnoreLayout;
    }

    static float Get(SceneObject obj, int axis, int which)
    {
        float best = -1;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            float v = which switch { 0 => e.GetMinSize(axis), 1 => e.GetPreferredSize(axis), _ => e.GetFlexibleSize(axis) };
            if (comps[i] is LayoutElement)
            {
                if (v >= 0) return v;
                continue;
            }
            if (v > best) best = v;
        }
        return MathF.Max(0, best);
    }
}
