/*
 * Turns two colours and a motif name into the PNG bytes of a square icon. For each pixel, Paint
 * blends the gradient, lays the motif over it by the weight from Coverage, and takes alpha from
 * RoundedSquare. Coverage works in icon units, with the centre at 0 and the borders at ±0.5, while
 * RoundedSquare works in pixels. No state is kept between calls.
 */
using Brennik.Engine.Platform;
using System.Globalization;

namespace Brennik.ContentKit.Build;

/// <summary>
/// Paints a game's icon from its two colours and a motif: a diagonal gradient on a rounded square with
/// a light motif in the middle. Pure arithmetic on the pixels, so the same game gives the same bytes.
/// </summary>
public static class IconPainter
{
    public static readonly string[] Motifs = { "circle", "diamond", "ring", "waves", "star", "grid", "kite" };

    public static byte[] Paint(int size, string colourA, string colourB, string motif)
    {
        var (ar, ag, ab) = ParseColour(colourA);
        var (br, bg, bb) = ParseColour(colourB);
        var pixels = new byte[size * size * 4];
        float radius = size * 0.18f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float t = Math.Clamp((u + v) * 0.5f, 0, 1);
                float r = ar + (br - ar) * t, g = ag + (bg - ag) * t, b = ab + (bb - ab) * t;

                float shape = Coverage(motif, u - 0.5f, v - 0.5f, 1f / size);
                r += (250 - r) * shape * 0.92f;
                g += (246 - g) * shape * 0.92f;
                b += (236 - b) * shape * 0.92f;

                float alpha = RoundedSquare(x + 0.5f, y + 0.5f, size, radius);
                int i = (y * size + x) * 4;
                pixels[i] = (byte)MathF.Round(r);
                pixels[i + 1] = (byte)MathF.Round(g);
                pixels[i + 2] = (byte)MathF.Round(b);
                pixels[i + 3] = (byte)MathF.Round(alpha * 255);
            }
        }
        return PngEncoder.Encode(size, size, pixels, stored: true);
    }

    /// <summary>
    /// "#336699" gives (51, 102, 153). The '#' may be missing; a wrong length raises a
    /// FormatException, which BuildCommand and SampleCache report as a failed build.
    /// </summary>
    static (float, float, float) ParseColour(string hex)
    {
        hex = hex.TrimStart('#');
        if (hex.Length != 6 || !int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            throw new FormatException("colour '" + hex + "' is not #RRGGBB");
        return ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
    }

    // 1 inside, 0 outside, a one-pixel ramp on the edge; d is the signed distance in icon units.
    static float Edge(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0, 1);

    static float Coverage(string motif, float x, float y, float pixel)
    {
        float len = MathF.Sqrt(x * x + y * y);
        switch (motif)
        {
            case "circle": return Edge(len - 0.26f, pixel);
            case "ring": return Edge(MathF.Abs(len - 0.24f) - 0.06f, pixel);
            // The factor 1/√2 turns the sum into the distance at right angles to the slanted side,
            // so the edge ramp stays one pixel wide.
            case "diamond": return Edge((MathF.Abs(x) + MathF.Abs(y) - 0.3f) * 0.7071f, pixel);
            case "kite":
            {
                // y grows downwards, so the upper tip lies at 0.34/1.1 ≈ 0.31 and the lower,
                // longer one at 0.34/0.8 ≈ 0.43.
                float k = MathF.Abs(x) * 1.6f + (y < 0 ? -y * 1.1f : y * 0.8f);
                return Edge((k - 0.34f) * 0.6f, pixel);
            }
            case "waves":
            {
                // Within the window |y| < 0.26 the phase stays above 0.24 × 5 − 0.35 = 0.85, so %
                // sees no negative number there. band counts in fifths of the icon, hence pixel ×
                // 5 below.
                float band = MathF.Abs(((y + 0.5f) * 5f + MathF.Sin(x * 14f) * 0.35f) % 1f - 0.5f);
                return Edge(band - 0.16f, pixel * 5f) * Edge(MathF.Abs(y) - 0.26f, pixel) * Edge(MathF.Abs(x) - 0.34f, pixel);
            }
            case "star":
            {
                float angle = MathF.Atan2(y, x);
                float r = 0.19f + 0.1f * MathF.Cos(5 * angle);
                return Edge(len - r, pixel);
            }
            case "grid":
            {
                // A 3 × 3 grid of tiles centred on the icon.
                float cx = MathF.Abs(((x + 0.5f) * 3f) % 1f - 0.5f), cy = MathF.Abs(((y + 0.5f) * 3f) % 1f - 0.5f);
                float cell = Edge(MathF.Max(cx, cy) - 0.3f, pixel * 3f);
                return cell * Edge(MathF.Max(MathF.Abs(x), MathF.Abs(y)) - 0.45f, pixel);
            }
            // An unknown motif leaves the plain gradient.
            default: return 0;
        }
    }

    static float RoundedSquare(float px, float py, int size, float radius)
    {
        // dx and dy measure how far the pixel lies outside the inner square, so only the corners
        // are rounded.
        float dx = MathF.Max(MathF.Max(radius - px, px - (size - radius)), 0);
        float dy = MathF.Max(MathF.Max(radius - py, py - (size - radius)), 0);
        float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
        return Math.Clamp(0.5f - d, 0, 1);
    }
}
