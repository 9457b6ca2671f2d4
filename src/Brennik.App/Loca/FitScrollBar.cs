using System.Numerics;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Loca;

/// <summary>Keeps a scroll bar at 0.7 of its parent's width (and 1/40 of that high), at the parent's right edge.</summary>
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
        var pos = new Vector2(parent.Size.X, rect.Computed.Y + rect.AnchoredPosition.Y);
        if (rect.AnchoredPosition != pos) { rect.AnchoredPosition = pos; Runtime?.Invalidate(); }
    }
}
