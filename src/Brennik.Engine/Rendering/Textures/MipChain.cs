namespace Brennik.Engine.Rendering.Textures;

/// <summary>
/// A picture's mipmap levels made on the CPU, laid out as Raylib uploads them: level 0 (the picture),
/// then each level half the size of the one before (at least one pixel a side) down to 1×1, RGBA bytes
/// each, one after another. Each pixel of a level is the average of the 2×2 pixels below it (one row or
/// column where the level above is one pixel thin), the box filter graphics drivers use.
/// Made here because the driver's own generation compiles its blit shaders on first use: under software
/// OpenGL that first call took 70-100 ms of the first drawn frame, for an 8×128 picture.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels for a picture of <paramref name="width"/> × <paramref name="height"/>, the first included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>All levels of the RGBA picture in one array; <paramref name="levels"/> tells how many.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        levels = LevelCount(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        var all = new byte[total];
        rgba.CopyTo(all);
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dst = src + sw * sh * 4;
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(all, src, sw, sh, dst, dw, dh);
            src = dst;
            sw = dw;
            sh = dh;
        }
        return all;
    }

    static void Halve(byte[] px, int src, int sw, int sh, int dst, int dw, int dh)
    {
        // A side that is already one pixel stays one pixel: its two samples are the same pixel.
        int stepX = sw > 1 ? 1 : 0, stepY = sh > 1 ? 1 : 0;
        for (int y = 0; y < dh; y++)
        {
            int row0 = src + (y * 2 * sw) * 4;
            int row1 = row0 + stepY * sw * 4;
            int o = dst + y * dw * 4;
            for (int x = 0; x < dw; x++, o += 4)
            {
                int a = x * 2 * 4, b = a + stepX * 4;
                for (int c = 0; c < 4; c++)
                    px[o + c] = (byte)((px[row0 + a + c] + px[row0 + b + c] + px[row1 + a + c] + px[row1 + b + c] + 2) >> 2);
            }
        }
    }
}
