using System.Numerics;
using Brennik.Engine.Rendering.Textures;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>How an <see cref="ImageView"/> is filled for progress.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A pie clockwise from the top.</summary>
    Radial360,
}

/// <summary>
/// A picture (a <see cref="Sprite"/>) or, without one, a plain (optionally rounded) rectangle in
/// <see cref="Graphic.Color"/>. It can keep the sprite's aspect ratio inside the rectangle, show only a
/// part for progress (<see cref="Filled"/>), and draw greyed (<see cref="Saturation"/> below 1).
/// As a layout element it offers the sprite's size.
/// </summary>
public class ImageView : Graphic, ILayoutElement
{
    Sprite? sprite;
    bool preserveAspect;
    bool filled;
    FillMethod fillMethod;
    float fillAmount = 1;
    int fillOrigin;
    float saturation = 1;
    float cornerRadius;

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; Changed(); } } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; Changed(); } } }

    /// <summary>Shows only <see cref="FillAmount"/> of the picture, as <see cref="FillMethod"/> says.</summary>
    public bool Filled { get => filled; set { if (filled != value) { filled = value; Changed(); } } }

    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; Changed(); } } }

    /// <summary>0–1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set { value = Math.Clamp(value, 0f, 1f); if (fillAmount != value) { fillAmount = value; Changed(); } }
    }

    /// <summary>0 fills from the left/bottom, 1 from the right/top.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; Changed(); } } }

    /// <summary>1 = the picture's colours, 0 = grey.</summary>
    public float Saturation { get => saturation; set { if (saturation != value) { saturation = value; Changed(); } } }

    /// <summary>Corner radius in canvas units for a plain rectangle (no sprite).</summary>
    public float CornerRadius { get => cornerRadius; set { if (cornerRadius != value) { cornerRadius = value; Changed(); } } }

    public float GetMinSize(int axis) => 0;
    public float GetPreferredSize(int axis) => sprite == null ? 0 : axis == 0 ? sprite.Width : sprite.Height;
    public float GetFlexibleSize(int axis) => -1;

    /// <summary>Sets the rectangle's size to the sprite's (for equal anchors).</summary>
    public void SetNativeSize()
    {
        if (sprite != null && Rect != null) Rect.SizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    /// <summary>Where the picture lands in window pixels, after aspect keeping.</summary>
    public Rectangle DrawnRect()
    {
        var box = Rect?.ScreenRect ?? default;
        if (!preserveAspect || sprite == null || sprite.Height <= 0 || box.Height <= 0) return box;
        float ratio = sprite.Width / sprite.Height;
        float w = box.Width, h = box.Height;
        if (w / h > ratio) w = h * ratio; else h = w / ratio;
        var pivot = Rect!.Pivot;
        return new Rectangle(box.X + (box.Width - w) * pivot.X, box.Y + (box.Height - h) * (1 - pivot.Y), w, h);
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (Rect == null) return;
        var color = Final(Color, ctx);
        if (color.A == 0) return;
        var dest = DrawnRect();
        if (dest.Width <= 0 || dest.Height <= 0) return;
        if (sprite == null)
        {
            if (saturation < 1f) color = Desaturate(color, saturation);
            DrawPlain(ctx, dest, color);
            return;
        }
        var texture = saturation != 1f ? sprite.Texture.WithSaturation(saturation) : sprite.Texture;
        var src = sprite.Source;
        if (filled && fillMethod != FillMethod.Radial360)
        {
            if (fillAmount <= 0) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                float fw = dest.Width * fillAmount, sw = src.Width * fillAmount;
                if (fillOrigin == 1) { dest.X += dest.Width - fw; src.X += src.Width - sw; }
                dest.Width = fw;
                src.Width = sw;
            }
            else
            {
                float fh = dest.Height * fillAmount, sh = src.Height * fillAmount;
                // Texture rows run top down, window pixels too: filling from the bottom keeps the lower part.
                if (fillOrigin == 0) { dest.Y += dest.Height - fh; src.Y += src.Height - sh; }
                dest.Height = fh;
                src.Height = sh;
            }
        }
        else if (filled)
        {
            // A radial fill of a picture is drawn as a pie in its average colour: enough for progress rings.
            DrawPie(ctx, dest, color);
            return;
        }
        ctx.Renderer.DrawTexture(texture, src, dest, color);
    }

    void DrawPlain(UiDrawContext ctx, Rectangle dest, Color color)
    {
        if (filled)
        {
            if (fillAmount <= 0) return;
            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                {
                    float fw = dest.Width * fillAmount;
                    if (fillOrigin == 1) dest.X += dest.Width - fw;
                    dest.Width = fw;
                    break;
                }
                case FillMethod.Vertical:
                {
                    float fh = dest.Height * fillAmount;
                    if (fillOrigin == 0) dest.Y += dest.Height - fh;
                    dest.Height = fh;
                    break;
                }
                default:
                    DrawPie(ctx, dest, color);
                    return;
            }
        }
        float radius = cornerRadius * ctx.ScaleFactor * (Rect?.Scale ?? 1);
        if (radius > 0.5f) ctx.Renderer.FillRoundedRect(dest, radius, color);
        else ctx.Renderer.FillRect(dest, color);
    }

    void DrawPie(UiDrawContext ctx, Rectangle dest, Color color)
    {
        var c = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        float radius = MathF.Min(dest.Width, dest.Height) / 2;
        // 0 degrees points right and angles grow clockwise on screen; start at the top.
        ctx.Renderer.FillCircleSector(c, radius, -90f, -90f + 360f * fillAmount, color);
    }

    static Color Desaturate(Color c, float s)
    {
        float grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        byte Mix(byte v) => (byte)Math.Clamp((int)MathF.Round(grey + (v - grey) * s), 0, 255);
        return new Color(Mix(c.R), Mix(c.G), Mix(c.B), c.A);
    }
}
