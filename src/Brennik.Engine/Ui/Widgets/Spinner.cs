using System.Numerics;

namespace Brennik.Engine.Ui;

/// <summary>
/// A busy indicator: an arc turning in its rectangle while active. It keeps the window redrawing only
/// while it can be seen, so one scrolled out of view or under a faded-out group costs no frames.
/// </summary>
public sealed class Spinner : Graphic
{
    float angle;

    public Spinner() => RaycastTarget = false;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 300;

    /// <summary>Ring thickness as a share of the radius.</summary>
    public float Thickness { get; set; } = 0.22f;

    /// <summary>Length of the arc in degrees.</summary>
    public float Arc { get; set; } = 270;

    protected internal override void Update()
    {
        float dt = Runtime?.Clock.DeltaTime ?? 0;
        angle = (angle + Speed * dt) % 360f;
        if (UiRaycaster.IsVisible(Object)) Changed();
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = Rect?.ScreenRect;
        if (r is not { } box) return;
        var c = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        float outer = MathF.Min(box.Width, box.Height) / 2;
        float inner = outer * (1 - Math.Clamp(Thickness, 0.05f, 1f));
        var color = Final(Color, ctx);
        var faint = color;
        faint.A = (byte)(color.A / 5);
        ctx.Renderer.FillRing(c, inner, outer, 0, 360, faint);
        ctx.Renderer.FillRing(c, inner, outer, angle, angle + Arc, color);
    }
}
