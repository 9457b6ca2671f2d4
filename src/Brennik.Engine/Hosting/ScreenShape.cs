using Raylib_cs;

namespace Brennik.Engine.Hosting;

/// <summary>
/// The range of shapes (width / height) the app's screen may take inside the window. Between the two
/// limits the screen is the whole window; a wider window gets a centred column of the widest allowed
/// shape, a taller one a centred band of the tallest. The interfaces are laid out for portrait phones
/// and tablets, so a landscape or maximised desktop window shows them whole instead of cut off.
/// </summary>
public readonly record struct ScreenShape(float MinAspect, float MaxAspect)
{
    /// <summary>From a tall phone (9 : 21) to a tablet (3 : 4).</summary>
    public static readonly ScreenShape Portrait = new(9f / 21f, 3f / 4f);

    /// <summary>Any shape: the screen is always the whole window.</summary>
    public static readonly ScreenShape AnyShape = new(0, float.PositiveInfinity);

    /// <summary>
    /// The screen's rectangle in window pixels (origin top left, whole pixels) for a window of
    /// <paramref name="width"/> × <paramref name="height"/>.
    /// </summary>
    public Rectangle ColumnFor(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float aspect = (float)width / height;
        if (aspect > MaxAspect && MaxAspect > 0)
        {
            int w = Math.Clamp((int)MathF.Round(height * MaxAspect), 1, width);
            return new Rectangle((width - w) / 2, 0, w, height);
        }
        if (aspect < MinAspect && MinAspect > 0)
        {
            int h = Math.Clamp((int)MathF.Round(width / MinAspect), 1, height);
            return new Rectangle(0, (height - h) / 2, width, h);
        }
        return new Rectangle(0, 0, width, height);
    }
}
