using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Shared settings for a subtree: an opacity that multiplies with the groups above, whether the
/// widgets below may be used, and whether they take part in hit testing (a fading overlay blocks
/// input while visible and lets it through when it is not).
/// </summary>
public sealed class WidgetGroup : Component
{
    float alpha = 1;

    /// <summary>Opacity 0–1 of everything below.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (alpha != value) { alpha = value; Runtime?.Invalidate(); }
        }
    }

    /// <summary>When false, buttons and other widgets below do not react (and show their disabled look).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, hit testing passes through this subtree to what lies behind.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>Groups above this one do not apply to it or below.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void OnEnable() => Runtime?.Invalidate();
    protected override void OnDisable() => Runtime?.Invalidate();

    /// <summary>Whether widgets at <paramref name="obj"/> may react: every active group above (up to one that ignores its parents) allows it.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<WidgetGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The opacity of <paramref name="obj"/> from the groups above and on it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<WidgetGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }
}
