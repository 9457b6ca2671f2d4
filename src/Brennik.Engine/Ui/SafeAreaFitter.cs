using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Keeps its object's anchors on the screen's safe area (a child of the canvas root named "SafeArea" is
/// the usual place), refitting whenever the window or the insets change.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    Vector2 lastMin = new(-1), lastMax = new(-1);

    protected override void OnEnable() => Fit();
    protected internal override void LateUpdate() => Fit();

    void Fit()
    {
        var rt = Runtime;
        var r = Object?.Rect;
        if (rt == null || r == null || rt.ScreenWidth <= 0 || rt.ScreenHeight <= 0) return;
        var safe = ScreenInfo.SafeAreaOf(rt);
        var min = new Vector2(safe.X / rt.ScreenWidth, safe.Y / rt.ScreenHeight);
        var max = new Vector2((safe.X + safe.Width) / rt.ScreenWidth, (safe.Y + safe.Height) / rt.ScreenHeight);
        if (min == lastMin && max == lastMax) return;
        lastMin = min;
        lastMax = max;
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        rt.Invalidate();
    }
}
