using Brennik.Engine.Platform;

namespace Brennik.ContentKit.Games;

/// <summary>
/// A small RGBA canvas for the sample games' pictures (boards, cards, backgrounds): shapes are drawn by
/// their signed distance with a one-pixel soft edge, so every picture follows from the code alone.
/// </summary>
public sealed class Painter
{
    readonly float[] px;

    public Painter(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
        Fill((_, _) => 1, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends <paramref name="colour"/> (0xRRGGBBAA) wherever <paramref name="coverage"/> (pixel centre x, y → 0..1) is above 0.</summary>
    public Painter Fill(Func<float, float, float> coverage, uint colour)
    {
        float r = (colour >> 24) & 0xFF, g = (colour >> 16) & 0xFF, b = (colour >> 8) & 0xFF, a = (colour & 0xFF) / 255f;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float c = coverage(x + 0.5f, y + 0.5f) * a;
                if (c <= 0) continue;
                int i = (y * Width + x) * 4;
                px[i] += (r - px[i]) * c;
                px[i + 1] += (g - px[i + 1]) * c;
                px[i + 2] += (b - px[i + 2]) * c;
                px[i + 3] += (255 - px[i + 3]) * c;
            }
        }
        return this;
    }

    static float Edge(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    public Painter Circle(float cx, float cy, float radius, uint colour) =>
        Fill((x, y) => Edge(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius), colour);

    public Painter Ring(float cx, float cy, float radius, float width, uint colour) =>
        Fill((x, y) => Edge(MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius) - width / 2), colour);

    public Painter Rect(float x0, float y0, float x1, float y1, float corner, uint colour) =>
        Fill((x, y) =>
        {
            float hx = (x1 - x0) / 2, hy = (y1 - y0) / 2;
            float qx = MathF.Abs(x - (x0 + hx)) - hx + corner, qy = MathF.Abs(y - (y0 + hy)) - hy + corner;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return Edge(outside + MathF.Min(MathF.Max(qx, qy), 0) - corner);
        }, colour);

    /// <summary>A band of <paramref name="width"/> around the curve y = <paramref name="curve"/>(x).</summary>
    public Painter Band(Func<float, float> curve, float width, uint colour) =>
        Fill((x, y) => Edge(MathF.Abs(y - curve(x)) - width / 2), colour);

    /// <summary>A spoked wheel (gear teeth when <paramref name="teeth"/> &gt; 0).</summary>
    public Painter Gear(float cx, float cy, float radius, int teeth, uint colour) =>
        Fill((x, y) =>
        {
            float dx = x - cx, dy = y - cy, len = MathF.Sqrt(dx * dx + dy * dy);
            float r = teeth > 0 ? radius * (0.86f + 0.14f * MathF.Sign(MathF.Cos(teeth * MathF.Atan2(dy, dx)))) : radius;
            float body = Edge(len - r);
            float hole = Edge(len - radius * 0.28f);
            return body * (1 - hole);
        }, colour);

    public byte[] ToPng()
    {
        var bytes = new byte[px.Length];
        for (int i = 0; i < px.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(px[i], 0, 255));
        // Compressed in the picture itself: the bundle's zip then has little to inflate when the game loads.
        return PngEncoder.Encode(Width, Height, bytes, stored: false);
    }
}
