using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>Keeps a scroll bar at 0.7 of its parent's width (and 1/40 of that high), at the parent's right edge, at the height it was placed.</summary>
public sealed class FitScrollBar : Component
{
    public RectLayout? parentTransform;

    protected override void Update()
    {
        var rect = Object.Rect;
        var parent = parentTransform ?? Object.Parent?.Rect;
        if (rect == null || parent == null) return;
        float w = parent.Size.X * 0.7f;
        var size = new Vector2(w, w / 40);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        // Only x follows the parent; the bar keeps its height. Adding the rectangle's own y to its position
        // every frame (the computed rectangle is absolute here) sent the bar away and redrew every frame.
        var pos = new Vector2(parent.Size.X, rect.AnchoredPosition.Y);
        if (rect.AnchoredPosition != pos) { rect.AnchoredPosition = pos; Runtime?.Invalidate(); }
    }
}
