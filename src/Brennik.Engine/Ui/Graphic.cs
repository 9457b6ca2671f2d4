using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// Something drawn in its object's rectangle by the canvas: the base of text, image and spinner.
/// A graphic with <see cref="RaycastTarget"/> is what pointer hit testing finds (even when transparent,
/// so an invisible panel can catch touches).
/// </summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    Color tint = Color.White;
    bool raycastTarget = true;

    /// <summary>The colour (for images a tint of the sprite); its alpha multiplies with groups' opacity.</summary>
    public Color Color
    {
        get => color;
        set { if (!Same(color, value)) { color = value; Changed(); } }
    }

    /// <summary>Whether hit testing finds this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>A multiplier set by a selectable's state (pressed, disabled); not saved.</summary>
    [Transient] public Color Tint
    {
        get => tint;
        set { if (!Same(tint, value)) { tint = value; Changed(); } }
    }

    /// <summary>The object's rectangle (null for an object outside the interface).</summary>
    public RectLayout? Rect => Object?.Rect;

    /// <summary>Draws in window pixels; <paramref name="ctx"/> carries opacity and clipping.</summary>
    protected internal abstract void Draw(UiDrawContext ctx);

    /// <summary>Asks for a redraw; call when anything shown changed.</summary>
    protected void Changed() => Runtime?.Invalidate();

    protected override void OnEnable() => Changed();
    protected override void OnDisable() => Changed();

    /// <summary>The colour to draw with: <paramref name="c"/> times the tint times the opacity.</summary>
    protected Color Final(Color c, UiDrawContext ctx) => new(
        (byte)(c.R * tint.R / 255),
        (byte)(c.G * tint.G / 255),
        (byte)(c.B * tint.B / 255),
        (byte)Math.Clamp((int)(c.A * tint.A / 255 * ctx.Alpha + 0.5f), 0, 255));

    internal static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
