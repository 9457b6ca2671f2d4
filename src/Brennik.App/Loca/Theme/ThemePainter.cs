using System.Numerics;
using Brennik.Engine.Rendering.Textures;
using Color = Raylib_cs.Color;

namespace Brennik.App.Loca;

/// <summary>
/// Paints the themed graphics from shapes given as signed distance functions (negative inside, in
/// pixels): each shape is blended over the picture with one pixel of soft edge, so every graphic has the
/// same clean, anti-aliased look at any size. Coordinates are in a 0..1 box scaled to the picture.
/// </summary>
public sealed class ThemePainter
{
    readonly int width, height;
    readonly float scale;
    // Rented: a tile's working picture is a quarter of a megabyte, and the whole set painted at once
    // put 15 MB on the large-object heap, three full collections at start. Back to the pool in ToSprite.
    float[]? rgba;

    public ThemePainter(int width, int height)
    {
        this.width = width;
        this.height = height;
        rgba = System.Buffers.ArrayPool<float>.Shared.Rent(width * height * 4);
        Array.Clear(rgba, 0, width * height * 4);
        scale = Math.Min(width, height);
    }

    float[] Pixels => rgba ?? throw new InvalidOperationException("the picture was already turned into a sprite");

    public int Width => width;
    public int Height => height;

    /// <summary>A shape: the signed distance from a point (in the 0..1 box) to its edge, in box units.</summary>
    public delegate float Shape(Vector2 p);

    /// <summary>Side of the square blocks <see cref="Fill"/> decides whole where it can.</summary>
    const int Block = 8;

    /// <summary>
    /// Blends <paramref name="shape"/> in <paramref name="color"/> over the picture. The picture is
    /// visited in blocks: a shape is a distance (it changes by at most one pixel per pixel moved), so a
    /// block whose centre lies further from the edge than its corners do, plus the soft edge and a pixel
    /// to spare, is wholly outside (left alone) or wholly inside (covered evenly) without asking the
    /// shape at each of its pixels. Only the blocks along an edge are painted pixel by pixel.
    /// </summary>
    public ThemePainter Fill(Shape shape, Color color)
    {
        float ca = color.A / 255f, cr = color.R / 255f, cg = color.G / 255f, cb = color.B / 255f;
        var rgba = Pixels;
        for (int by = 0; by < height; by += Block)
        {
            int yEnd = Math.Min(by + Block, height);
            for (int bx = 0; bx < width; bx += Block)
            {
                int xEnd = Math.Min(bx + Block, width);
                float cx = (bx + xEnd) * 0.5f, cy = (by + yEnd) * 0.5f;
                float reach = MathF.Sqrt((xEnd - bx) * (xEnd - bx) + (yEnd - by) * (yEnd - by)) * 0.5f + 1.5f;
                float d = shape(new Vector2(cx / scale, cy / scale)) * scale;
                if (d > reach) continue;
                bool inside = d < -reach;
                for (int y = by; y < yEnd; y++)
                {
                    for (int x = bx; x < xEnd; x++)
                    {
                        float cover = inside ? ca : Cover(shape, x, y) * ca;
                        if (cover <= 0) continue;
                        int i = (y * width + x) * 4;
                        float keep = 1 - cover;
                        rgba[i] = cr * cover + rgba[i] * keep;
                        rgba[i + 1] = cg * cover + rgba[i + 1] * keep;
                        rgba[i + 2] = cb * cover + rgba[i + 2] * keep;
                        rgba[i + 3] = cover + rgba[i + 3] * keep;
                    }
                }
            }
        }
        return this;
    }

    /// <summary>How much of the pixel at (<paramref name="x"/>, <paramref name="y"/>) the shape covers: one pixel of soft edge.</summary>
    float Cover(Shape shape, int x, int y)
    {
        var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale);
        return Math.Clamp(0.5f - shape(p) * scale, 0, 1);
    }

    /// <summary>A vertical gradient over the whole picture, top colour to bottom colour.</summary>
    public ThemePainter Gradient(Color top, Color bottom)
    {
        var rgba = Pixels;
        for (int y = 0; y < height; y++)
        {
            float t = height <= 1 ? 0 : y / (float)(height - 1);
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = Lerp(top.R, bottom.R, t) / 255f;
                rgba[i + 1] = Lerp(top.G, bottom.G, t) / 255f;
                rgba[i + 2] = Lerp(top.B, bottom.B, t) / 255f;
                rgba[i + 3] = Lerp(top.A, bottom.A, t) / 255f;
            }
        }
        return this;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The picture as a sprite (colours stored straight, not premultiplied); the painter is done after it.</summary>
    public Sprite ToSprite(string name)
    {
        var rgba = Pixels;
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = rgba[i + 3];
            float inv = a > 1e-5f ? 1 / a : 0;
            bytes[i] = ToByte(rgba[i] * inv);
            bytes[i + 1] = ToByte(rgba[i + 1] * inv);
            bytes[i + 2] = ToByte(rgba[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        this.rgba = null;
        System.Buffers.ArrayPool<float>.Shared.Return(rgba);
        return new Sprite(new Texture(width, height, bytes) { Name = name }) { Name = name };
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    // ---------------------------------------------------------------- shapes (box units, y down)

    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Ring(float cx, float cy, float r, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness / 2;

    public static Shape RoundRect(float x, float y, float w, float h, float radius) => p =>
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var q = Vector2.Abs(p - c) - new Vector2(w / 2 - radius, h / 2 - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A line from a to b with round ends, <paramref name="thickness"/> wide.</summary>
    public static Shape Line(float ax, float ay, float bx, float by, float thickness) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var pa = p - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-9f), 0, 1);
        return (pa - ba * h).Length() - thickness / 2;
    };

    /// <summary>A filled polygon (any simple polygon) through the points x0, y0, x1, y1, ...</summary>
    public static Shape Polygon(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>A ring segment from angle <paramref name="from"/> to <paramref name="to"/> (degrees, clockwise from the top).</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float from, float to) => p =>
    {
        var c = new Vector2(cx, cy);
        var d = p - c;
        float angle = MathF.Atan2(d.X, -d.Y) * 180 / MathF.PI;
        if (angle < 0) angle += 360;
        float f = ((from % 360) + 360) % 360, t = f + (to - from);
        bool inside = angle >= f && angle <= t || angle + 360 >= f && angle + 360 <= t;
        if (inside) return MathF.Abs(d.Length() - r) - thickness / 2;
        return MathF.Min(Vector2.Distance(p, Point(c, r, from)), Vector2.Distance(p, Point(c, r, to))) - thickness / 2;
    };

    /// <summary>The point on a circle at an angle (degrees, clockwise from the top).</summary>
    public static Vector2 Point(Vector2 c, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        return c + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>The part of <paramref name="a"/> outside <paramref name="b"/>.</summary>
    public static Shape Cut(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
}
