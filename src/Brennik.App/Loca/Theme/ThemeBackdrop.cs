using Brennik.Engine.Rendering;
using Raylib_cs;

namespace Brennik.App.Loca;

/// <summary>
/// The window beside the app's portrait screen in a wide or very tall window: the theme's darker paper,
/// with a soft shadow around the screen so it reads as a page lying on the table, not as a cut-off.
/// </summary>
public sealed class ThemeBackdrop : IBackdrop
{
    public static readonly ThemeBackdrop Instance = new();

    /// <summary>Width of the shadow around the screen, in window pixels.</summary>
    const int ShadowWidth = 18;

    public void Draw(IRenderer renderer, Rectangle column)
    {
        renderer.FillRect(new Rectangle(0, 0, renderer.Width, renderer.Height), BrennikTheme.PaperShade);
        // Rings of falling opacity; each step lays a one-pixel frame around the one inside it.
        for (int i = ShadowWidth; i >= 1; i--)
        {
            float t = 1f - (i - 1) / (float)ShadowWidth;
            var c = BrennikTheme.Walnut;
            c.A = (byte)MathF.Round(34 * t * t);
            var r = new Rectangle(column.X - i, column.Y - i, column.Width + 2 * i, column.Height + 2 * i);
            renderer.FillRect(new Rectangle(r.X, r.Y, 1, r.Height), c);
            renderer.FillRect(new Rectangle(r.X + r.Width - 1, r.Y, 1, r.Height), c);
            renderer.FillRect(new Rectangle(r.X + 1, r.Y, r.Width - 2, 1), c);
            renderer.FillRect(new Rectangle(r.X + 1, r.Y + r.Height - 1, r.Width - 2, 1), c);
        }
    }
}
