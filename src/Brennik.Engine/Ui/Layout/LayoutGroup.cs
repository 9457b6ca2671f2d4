using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Places its object's children (those with a rectangle that take part, see
/// <see cref="LayoutUtility.TakesPart"/>) inside its rectangle minus <see cref="Padding"/>, aligned by
/// <see cref="ChildAlignment"/>. Placed children get top-left anchors and offsets; the group overwrites
/// them every layout pass. The group itself offers the size its children need, so a
/// <see cref="ContentSizeFitter"/> or an outer group can size it.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    readonly List<SceneObject> parts = new();
    int cachePass = -1;
    readonly float[] cache = new float[6];
    Padding padding;
    TextAnchor childAlignment;

    public Padding Padding
    {
        get => padding;
        set { if (padding != value) { padding = value; Runtime?.Invalidate(); } }
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set { if (childAlignment != value) { childAlignment = value; Runtime?.Invalidate(); } }
    }

    /// <summary>The children the group places, in sibling order (refilled each call).</summary>
    protected List<SceneObject> Parts
    {
        get
        {
            parts.Clear();
            if (Object != null)
                foreach (var c in Object.Children) if (LayoutUtility.TakesPart(c)) parts.Add(c);
            return parts;
        }
    }

    /// <summary>Places the children inside a rectangle of <paramref name="size"/> (the group's own units).</summary>
    internal abstract void ArrangeChildren(Vector2 size);

    /// <summary>Computes min, preferred and flexible for an axis from the children.</summary>
    protected abstract void Calculate(int axis, out float min, out float preferred, out float flexible);

    float Cached(int axis, int which)
    {
        if (cachePass != CanvasLayout.Pass)
        {
            cachePass = CanvasLayout.Pass;
            for (int a = 0; a < 2; a++)
            {
                Calculate(a, out float mn, out float pr, out float fl);
                cache[a * 3] = mn;
                cache[a * 3 + 1] = pr;
                cache[a * 3 + 2] = fl;
            }
        }
        return cache[axis * 3 + which];
    }

    public float GetMinSize(int axis) => Cached(axis, 0);
    public float GetPreferredSize(int axis) => Cached(axis, 1);
    public float GetFlexibleSize(int axis) => Cached(axis, 2);

    /// <summary>Puts a child's top-left corner at (<paramref name="x"/>, <paramref name="y"/>) from the group's top left (y down) with a size.</summary>
    protected static void Place(SceneObject child, float x, float y, float width, float height)
    {
        var r = child.Rect!;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(0, 1);
        r.OffsetMin = new Vector2(x, -y - height);
        r.OffsetMax = new Vector2(x + width, -y);
    }

    /// <summary>Offset that aligns content of <paramref name="used"/> inside <paramref name="available"/> (fraction 0, 0.5, 1).</summary>
    protected static float Align(float available, float used, float fraction) => (available - used) * fraction;

    /// <summary>Lays out the group's subtree now (immediate rebuild), so code can read the new sizes.</summary>
    public void RebuildNow()
    {
        if (Object != null) CanvasLayout.RebuildNow(Object);
    }
}
