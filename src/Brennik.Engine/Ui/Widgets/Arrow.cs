/*
 * Draws a filled triangle centred in the widget's screen rectangle, working out its corners again
 * on each draw from the rectangle and the direction.
 */
using System.Numerics;

namespace Brennik.Engine.Ui;

/// <summary>A filled triangle in its rectangle: the drop-down's and the back button's arrow (the interface font has no arrow glyphs).</summary>
public sealed class Arrow : Graphic
{
    ArrowDirection direction;

    public Arrow() => RaycastTarget = false;

    public ArrowDirection Direction { get => direction; set { if (direction != value) { direction = value; Changed(); } } }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (Rect == null) return;
        var r = Rect.ScreenRect;
        // Sizing by the shorter side keeps the arrow's proportions in a wide or tall rectangle.
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // h is the full length from base to tip but w only half the base: a shorter side of 100
        // gives 30 long, 44 wide.
        float h = s * 0.3f, w = s * 0.22f;
        Vector2 a, b, tip;
        switch (direction)
        {
            case ArrowDirection.Up: a = c + new Vector2(-w, h / 2); b = c + new Vector2(w, h / 2); tip = c + new Vector2(0, -h / 2); break;
            case ArrowDirection.Left: a = c + new Vector2(h / 2, -w); b = c + new Vector2(h / 2, w); tip = c + new Vector2(-h / 2, 0); break;
            case ArrowDirection.Right: a = c + new Vector2(-h / 2, -w); b = c + new Vector2(-h / 2, w); tip = c + new Vector2(h / 2, 0); break;
            // Down is the enum's zero value, so a new arrow lands here; y grows downwards, hence
            // the tip's positive offset.
            default: a = c + new Vector2(-w, -h / 2); b = c + new Vector2(w, -h / 2); tip = c + new Vector2(0, h / 2); break;
        }
        ctx.Renderer.FillTriangle(a, b, tip, Final(Color, ctx));
    }
}
