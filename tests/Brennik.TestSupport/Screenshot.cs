using Raylib_cs;

namespace Brennik.TestSupport;

/// <summary>
/// A PNG decoded for pixel checks (decoding needs no window). The counts look at regions rather than
/// single pixels, so a check survives a font's anti-aliasing or a one-pixel shift.
/// </summary>
public sealed class Screenshot : IDisposable
{
    Image image;

    Screenshot(Image image) => this.image = image;

    /// <summary>Decodes <paramref name="png"/>; a missing or undecodable file throws with the path.</summary>
    public static Screenshot Load(string png)
    {
        if (!File.Exists(png)) throw new FileNotFoundException("no screenshot " + png, png);
        var image = Raylib.LoadImage(png);
        if (image.Width == 0) throw new InvalidDataException("not a picture: " + png);
        return new Screenshot(image);
    }

    /// <summary>Decodes a PNG held in memory.</summary>
    public static Screenshot FromPng(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width == 0) throw new InvalidDataException("not a PNG (" + png.Length + " bytes)");
        return new Screenshot(image);
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public Color this[int x, int y] => Raylib.GetImageColor(image, x, y);

    /// <summary>Pixels of <paramref name="region"/> that <paramref name="match"/> accepts, every <paramref name="step"/>-th in each direction.</summary>
    public int Count(Rectangle region, Func<Color, bool> match, int step = 1)
    {
        int n = 0;
        for (int y = (int)region.Y; y < region.Y + region.Height; y += step)
            for (int x = (int)region.X; x < region.X + region.Width; x += step)
                if (match(this[x, y])) n++;
        return n;
    }

    /// <summary>Distinct colours in <paramref name="region"/> after coarse quantising (a flat area has one or two).</summary>
    public int Distinct(Rectangle region)
    {
        var seen = new HashSet<int>();
        for (int y = (int)region.Y; y < region.Y + region.Height; y += 3)
            for (int x = (int)region.X; x < region.X + region.Width; x += 3)
            {
                var c = this[x, y];
                seen.Add((c.R >> 6) << 4 | (c.G >> 6) << 2 | c.B >> 6);
            }
        return seen.Count;
    }

    /// <summary>Pixels of <paramref name="region"/> (every second one) that differ clearly between this picture and <paramref name="other"/>.</summary>
    public int Differing(Screenshot other, Rectangle region)
    {
        int n = 0;
        for (int y = (int)region.Y; y < region.Y + region.Height; y += 2)
            for (int x = (int)region.X; x < region.X + region.Width; x += 2)
            {
                var p = this[x, y];
                var q = other[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40) n++;
            }
        return n;
    }

    public void Dispose()
    {
        if (image.Width == 0) return;
        Raylib.UnloadImage(image);
        image = default;
    }
}
