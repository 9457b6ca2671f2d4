namespace Brennik.Engine.Platform;

/// <summary>A drawn frame read back from the screen: RGBA bytes, top row first.</summary>
public sealed class CapturedFrame
{
    public CapturedFrame(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException("a frame of " + width + "x" + height + " needs " + (long)width * height * 4 + " bytes, not " + rgba.Length);
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>A frame of one colour (what a headless run captures).</summary>
    public static CapturedFrame Blank(int width, int height, byte r = 0, byte g = 0, byte b = 0)
    {
        var data = new byte[width * height * 4];
        for (int i = 0; i < data.Length; i += 4) { data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = 255; }
        return new CapturedFrame(width, height, data);
    }

    /// <summary>The frame as PNG bytes.</summary>
    public byte[] ToPng() => PngEncoder.Encode(Width, Height, Rgba);
}
