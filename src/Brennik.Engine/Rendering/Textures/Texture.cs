using Brennik.Engine.Logging;
using Raylib_cs;

namespace Brennik.Engine.Rendering.Textures;

/// <summary>
/// A picture held on the CPU as RGBA bytes; the window's renderer uploads it on first use. Pictures
/// load from files without a window (Raylib's image loader), so headless runs see the same sizes.
/// Call <see cref="MarkChanged"/> after editing <see cref="Pixels"/> so the upload is refreshed.
/// </summary>
public sealed class Texture
{
    readonly Dictionary<int, Texture> desaturated = new();

    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Row-major RGBA, top row first.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>
    /// Takes a new picture, of any size, in place of this one (a graphic repainted for a sharper screen):
    /// every sprite made of the whole texture shows the new one, and the renderer uploads it on the next draw.
    /// </summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        MarkChanged();
    }

    /// <summary>A name for log lines (the file name for loaded pictures).</summary>
    public string Name { get; set; } = "texture";

    /// <summary>Raised by <see cref="MarkChanged"/>; the renderer re-uploads on the next draw.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned data (the uploaded texture).</summary>
    internal object? RendererData { get; set; }

    public void MarkChanged()
    {
        Version++;
        desaturated.Clear();
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    /// <summary>A picture made by code: <paramref name="colorAt"/> gives each pixel.</summary>
    public static Texture Generate(int width, int height, Func<int, int, Color> colorAt)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, colorAt(x, y));
        return t;
    }

    /// <summary>Loads a picture file (PNG, JPEG, BMP, …); null with a log line when it cannot be read.</summary>
    public static Texture? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("Texture: file not found " + path);
            return null;
        }
        try { return FromEncoded(File.ReadAllBytes(path), Path.GetExtension(path), Path.GetFileName(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Texture: cannot read " + path + ": " + ex.Message);
            return null;
        }
    }

    /// <summary>Decodes picture bytes; <paramref name="extension"/> such as ".png" names the format.</summary>
    public static unsafe Texture? FromEncoded(byte[] data, string extension, string name = "texture")
    {
        if (data.Length == 0) { Log.Warning("Texture: " + name + " is empty"); return null; }
        var image = Raylib.LoadImageFromMemory(extension.StartsWith('.') ? extension : "." + extension, data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Log.Warning("Texture: cannot decode " + name);
            return null;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Texture(image.Width, image.Height, bytes) { Name = name };
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// This picture with its colour saturation scaled (0 = grey, 1 = unchanged); copies are cached per
    /// hundredth of saturation so drawing a greyed-out picture every frame costs nothing after the first.
    /// </summary>
    public Texture WithSaturation(float saturation)
    {
        int key = (int)MathF.Round(Math.Clamp(saturation, 0f, 2f) * 100f);
        if (key == 100) return this;
        if (desaturated.TryGetValue(key, out var cached)) return cached;
        float s = key / 100f;
        var copy = new Texture(Width, Height) { Name = Name + "~s" + key };
        var src = Pixels;
        var dst = copy.Pixels;
        for (int i = 0; i < src.Length; i += 4)
        {
            float r = src[i], g = src[i + 1], b = src[i + 2];
            float grey = 0.299f * r + 0.587f * g + 0.114f * b;
            dst[i] = ClampByte(grey + (r - grey) * s);
            dst[i + 1] = ClampByte(grey + (g - grey) * s);
            dst[i + 2] = ClampByte(grey + (b - grey) * s);
            dst[i + 3] = src[i + 3];
        }
        desaturated[key] = copy;
        return copy;
    }

    static byte ClampByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
