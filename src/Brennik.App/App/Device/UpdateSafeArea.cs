using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// Gives a widget side margins clear of the screen's left inset: while its left offset is below half the
/// inset m, the left offset becomes m and the right offset moves in by m.
/// </summary>
public sealed class UpdateSafeArea : Component
{
    public RectLayout? rt;

    Canvas? canvas;

    protected override void Start()
    {
        rt ??= Object.Rect;
        canvas = Object.GetComponentInParent<Canvas>();
        Apply();
    }

    protected override void Update() => Apply();

    void Apply()
    {
        if (rt == null || Runtime == null) return;
        float scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1;
        float m = ScreenInfo.SafeAreaOf(Runtime).X / scale / 2;
        if (rt.OffsetMin.X < m)
        {
            rt.OffsetMin.X = m;
            rt.OffsetMax.X -= m;
            Runtime.Invalidate();
        }
    }
}
