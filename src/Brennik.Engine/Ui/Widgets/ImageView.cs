using System.Numerics;
using Brennik.Engine.Rendering.Textures;
using Raylib_cs;

namespace Brennik.Engine.Ui;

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
    bool sliced;

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; Changed(); } } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; Changed(); } } }

    /// <summary>Draws the sprite in nine parts: the corners keep their size, the edges and middle stretch (see <see cref="Sprite.Border"/>).</summary>
    public bool Sliced { get => sliced; set { if (sliced != value) { sliced = value; Changed(); } } }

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

    /// <summary>
    /// Whether drawing this now paints every pixel of <paramref name="screen"/> opaquely (a plain, square,
    /// opaque rectangle over all of it, clipped by nothing), so nothing drawn before it shows.
    /// </summary>
    internal bool HidesWhatIsBehind(UiDrawContext ctx, Rectangle screen)
    {
        if (Rect == null || sprite != null || filled || Final(Color, ctx).A != 255) return false;
        if (cornerRadius * ctx.ScaleFactor * Rect.Scale > 0.5f) return false;
        var clip = ctx.Clip;
        var d = DrawnRect();
        return Contains(clip, screen) && Contains(d, screen);
    }

    /// <summary>Paints what <see cref="Draw"/> would while <see cref="HidesWhatIsBehind"/> holds: the whole screen in its colour.</summary>
    internal void ClearAsCover(UiDrawContext ctx)
    {
        var color = Final(Color, ctx);
        if (saturation < 1f) color = Desaturate(color, saturation);
        ctx.Renderer.Clear(color);
    }

    static bool Contains(Rectangle outer, Rectangle inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.X + outer.Width >= inner.X + inner.Width && outer.Y + outer.Height >= inner.Y + inner.Height;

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
            ctx.Renderer.DrawTextureRadial(texture, src, dest, fillAmount, color);
            return;
        }
        if (sliced && !filled && sprite.Border != System.Numerics.Vector4.Zero)
        {
            DrawSliced(ctx, texture, src, dest, color);
            return;
        }
        ctx.Renderer.DrawTexture(texture, src, dest, color);
    }

    void DrawSliced(UiDrawContext ctx, Texture texture, Rectangle src, Rectangle dest, Color color)
    {
        var b = sprite!.Border;   // left, bottom, right, top in texture pixels
        float k = ctx.ScaleFactor * (Rect?.Scale ?? 1) / (sprite.PixelsPerUnit <= 0 ? 1 : sprite.PixelsPerUnit);
        float l = b.X * k, r = b.Z * k, t = b.W * k, btm = b.Y * k;
        // A rectangle smaller than its borders shrinks them in proportion.
        float fx = l + r > dest.Width && l + r > 0 ? dest.Width / (l + r) : 1;
        float fy = t + btm > dest.Height && t + btm > 0 ? dest.Height / (t + btm) : 1;
        l *= fx; r *= fx; t *= fy; btm *= fy;
        Span<float> dx = stackalloc float[] { dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + t, dest.Y + dest.Height - btm, dest.Y + dest.Height };
        Span<float> sx = stackalloc float[] { src.X, src.X + b.X, src.X + src.Width - b.Z, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + b.W, src.Y + src.Height - b.Y, src.Y + src.Height };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                ctx.Renderer.DrawTexture(texture,
                    new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]),
                    new Rectangle(dx[col], dy[row], w, h), color);
            }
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
