using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>)
/// with <see cref="Spacing"/> between them. Along the stacking axis each child gets a size between its
/// min and preferred size as space allows, plus a share of any space left by its flexible size (a child
/// counts as flexible 1 when force-expand is on); across it, the inner size limited to its preferred size
/// unless flexible. Where the group does not control a child's size, the child keeps its size and is
/// only positioned.
/// </summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    float[] positions = Array.Empty<float>(), sizes = Array.Empty<float>();
    float spacing;

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    public float Spacing
    {
        get => spacing;
        set { if (spacing != value) { spacing = value; Runtime?.Invalidate(); } }
    }

    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Children are stacked from the bottom (column) or right (row) instead.</summary>
    public bool ReverseArrangement { get; set; }

    bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
    float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    float AlignmentOn(int axis) => axis == 0 ? ChildAlignment.X() : ChildAlignment.FromTop();

    void ChildSizes(SceneObject child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Control(axis))
        {
            min = OwnSize(child, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expand(axis)) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>A child's current size in the group's units.</summary>
    protected static float OwnSize(SceneObject child, int axis)
    {
        var r = child.Rect!;
        bool fixedAnchors = axis == 0 ? r.AnchorMin.X == r.AnchorMax.X : r.AnchorMin.Y == r.AnchorMax.Y;
        if (fixedAnchors) return axis == 0 ? r.SizeDelta.X : r.SizeDelta.Y;
        float s = r.Scale == 0 ? 1 : r.Scale;
        return (axis == 0 ? r.Computed.Width : r.Computed.Height) / s;
    }

    protected override void Calculate(int axis, out float min, out float preferred, out float flexible)
    {
        float pad = PaddingOn(axis);
        bool across = IsVertical != (axis == 1);
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        var list = Parts;
        for (int i = 0; i < list.Count; i++)
        {
            ChildSizes(list[i], axis, out float mn, out float pr, out float fl);
            if (across)
            {
                totalMin = MathF.Max(mn + pad, totalMin);
                totalPref = MathF.Max(pr + pad, totalPref);
                totalFlex = MathF.Max(fl, totalFlex);
            }
            else
            {
                totalMin += mn + Spacing;
                totalPref += pr + Spacing;
                totalFlex += fl;
            }
        }
        if (!across && list.Count > 0)
        {
            totalMin -= Spacing;
            totalPref -= Spacing;
        }
        min = totalMin;
        preferred = MathF.Max(totalMin, totalPref);
        flexible = totalFlex;
    }

    internal override void ArrangeChildren(Vector2 groupSize)
    {
        var list = Parts;
        int n = list.Count;
        if (n == 0) return;
        if (positions.Length < n * 2)
        {
            positions = new float[n * 4];
            sizes = new float[n * 4];
        }
        float[] xs = positions, ss = sizes;
        for (int axis = 0; axis < 2; axis++) SetAlongAxis(list, axis, groupSize, xs, ss);
        for (int i = 0; i < n; i++)
        {
            var child = list[i];
            Place(child, xs[i * 2], xs[i * 2 + 1], ss[i * 2], ss[i * 2 + 1]);
        }
    }

    void SetAlongAxis(List<SceneObject> list, int axis, Vector2 groupSize, float[] xs, float[] ss)
    {
        float available = axis == 0 ? groupSize.X : groupSize.Y;
        bool across = IsVertical != (axis == 1);
        bool control = Control(axis);
        float alignment = AlignmentOn(axis);
        int n = list.Count;
        if (across)
        {
            float inner = available - PaddingOn(axis);
            for (int i = 0; i < n; i++)
            {
                ChildSizes(list[i], axis, out float mn, out float pr, out float fl);
                // A child whose minimum is larger than its preferred size (a wide grid in a narrow column) takes its minimum;
                // the bounds the other way round would throw and stop the whole layout pass.
                float required = Math.Clamp(inner, mn, Math.Max(mn, fl > 0 ? available : pr));
                SetChild(list[i], i, axis, PaddingStart(axis) + Align(inner, required, alignment), required, control, alignment, xs, ss);
            }
            return;
        }

        float totalMin = GetMinSize(axis);
        float totalPref = GetPreferredSize(axis);
        float totalFlex = GetFlexibleSize(axis);
        float at = PaddingStart(axis);
        float flexMultiplier = 0;
        float surplus = available - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) at = PaddingStart(axis) + Align(available - PaddingOn(axis), totalPref - PaddingOn(axis), alignment);
            else flexMultiplier = surplus / totalFlex;
        }
        float lerp = 0;
        if (totalMin != totalPref) lerp = Math.Clamp((available - totalMin) / (totalPref - totalMin), 0f, 1f);
        bool reverse = ReverseArrangement;
        for (int k = 0; k < n; k++)
        {
            int i = reverse ? n - 1 - k : k;
            ChildSizes(list[i], axis, out float mn, out float pr, out float fl);
            float childSize = mn + (pr - mn) * lerp + fl * flexMultiplier;
            SetChild(list[i], i, axis, at, childSize, control, alignment, xs, ss);
            at += childSize + Spacing;
        }
    }

    /// <summary>
    /// Gives child <paramref name="i"/> its slot on one axis: the whole slot when the group controls its
    /// size, else its own size aligned inside the slot.
    /// </summary>
    static void SetChild(SceneObject child, int i, int axis, float start, float slot, bool control, float alignment, float[] xs, float[] ss)
    {
        float size = control ? slot : OwnSize(child, axis);
        xs[i * 2 + axis] = start + (slot - size) * alignment;
        ss[i * 2 + axis] = size;
    }
}
