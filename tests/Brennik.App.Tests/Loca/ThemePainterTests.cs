/*
 * Checks ThemePainter, which paints shapes block by block, against a slow reference that asks the
 * shape at each pixel. Both paint the same two layers, and their bytes must be equal, not merely
 * close. The reference therefore has to follow the painter's rules for edge, blending and
 * rounding; whoever changes one of these in the painter has to change it here as well.
 */
using System.Numerics;
using Brennik.App.Loca;
using static Brennik.App.Loca.ThemePainter;
using Color = Raylib_cs.Color;

namespace Brennik.App.Tests.Loca;

public class ThemePainterTests
{
    /// <summary>
    /// The upper colour is translucent (200 of 255), so the lower layer shows through and a wrong
    /// blend or order changes the bytes.
    /// </summary>
    static readonly Color Under = new(31, 94, 99, 255), Over = new(232, 116, 59, 200);

    public static TheoryData<string, int, int> Shapes => new()
    {
        { "circle", 128, 128 },
        { "thin line", 37, 21 },          // sizes that are no multiple of the painter's blocks
        { "cut polygon", 96, 96 },
        { "arc", 64, 200 },
        { "far outside", 20, 20 },
        { "covering everything", 9, 9 },
    };

    static Shape ShapeNamed(string name) => name switch
    {
        "circle" => Circle(0.5f, 0.5f, 0.3f),
        "thin line" => Line(0.1f, 0.2f, 1.5f, 0.8f, 0.02f),
        "cut polygon" => Cut(Polygon(0.1f, 0.1f, 0.9f, 0.2f, 0.5f, 0.9f), Circle(0.5f, 0.4f, 0.15f)),
        "arc" => Arc(0.5f, 0.5f, 0.35f, 0.08f, 30, 300),
        "far outside" => Circle(5f, 5f, 0.5f),
        _ => RoundRect(-1f, -1f, 3f, 3f, 0.1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Painting_by_blocks_gives_exactly_the_pixels_of_asking_the_shape_at_every_pixel(string name, int width, int height)
    {
        var under = RoundRect(0.2f, 0.1f, 0.6f, 0.5f, 0.1f);
        var shape = ShapeNamed(name);
        var painted = new ThemePainter(width, height).Fill(under, Under).Fill(shape, Over).ToSprite("t").Texture.Pixels;
        Assert.Equal(PaintEveryPixel(width, height, (under, Under), (shape, Over)), painted);
    }

    /// <summary>The plain rule: each pixel asks each shape, one pixel of soft edge, blended in order; then straight colours.</summary>
    static byte[] PaintEveryPixel(int width, int height, params (Shape Shape, Color Color)[] layers)
    {
        float scale = Math.Min(width, height);
        var rgba = new float[width * height * 4];
        foreach (var (shape, c) in layers)
        {
            float ca = c.A / 255f;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    // Coordinates are taken at the pixel's centre in units of the shorter side, so
                    // at 64 x 200 y runs to about 3.1. The shape returns a signed distance,
                    // negative inside. Times scale it is in pixels: on the edge the cover is 0.5,
                    // half a pixel outside 0, half a pixel inside 1, then times the colour's
                    // alpha.
                    float cover = Math.Clamp(0.5f - shape(new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale)) * scale, 0, 1) * ca;
                    if (cover <= 0) continue;
                    int i = (y * width + x) * 4;
                    float keep = 1 - cover;
                    // Colours are summed already multiplied by their cover, so the layer below
                    // only needs scaling by what remains, 1 - cover.
                    rgba[i] = c.R / 255f * cover + rgba[i] * keep;
                    rgba[i + 1] = c.G / 255f * cover + rgba[i + 1] * keep;
                    rgba[i + 2] = c.B / 255f * cover + rgba[i + 2] * keep;
                    rgba[i + 3] = cover + rgba[i + 3] * keep;
                }
        }
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Divides the alpha back out to get straight colours. Red 232 at alpha 200 is held as
            // about 0.714 and returns to 232. Nearly transparent pixels get 0, which avoids a
            // division by zero.
            float a = rgba[i + 3], inv = a > 1e-5f ? 1 / a : 0;
            for (int k = 0; k < 3; k++) bytes[i + k] = ToByte(rgba[i + k] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    [Fact]
    public void A_painter_turned_into_a_sprite_cannot_paint_on_into_a_buffer_it_gave_back()
    {
        var painter = new ThemePainter(16, 16);
        // The sprite itself is not needed; the call ends the painter's use of its buffer, and a
        // later Fill must throw before it writes there.
        painter.ToSprite("done");
        Assert.Throws<InvalidOperationException>(() => painter.Fill(Circle(0.5f, 0.5f, 0.3f), Over));
    }
}
