using Raylib_cs;

namespace Brennik.App.Content;

/// <summary>
/// A picture decoded from a package file. With a window the pixels live on the graphics card only
/// (<see cref="Texture"/>); without one (headless runs) only the size is kept, since nothing is drawn.
/// The caller owns it and disposes it.
/// </summary>
public sealed class ResourceTexture : IDisposable
{
    internal ResourceTexture(int width, int height, Texture2D? texture)
    {
        Width = width;
        Height = height;
        Texture = texture;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The texture on the graphics card; null in a run without a window.</summary>
    public Texture2D? Texture { get; private set; }

    public void Dispose()
    {
        if (Texture is { } t) Raylib.UnloadTexture(t);
        Texture = null;
    }

    /// <summary>Decodes PNG or JPEG bytes; null when they are neither or do not decode.</summary>
    internal static ResourceTexture? Decode(byte[] bytes)
    {
        string? kind = bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G' ? ".png"
            : bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF ? ".jpg"
            : null;
        if (kind == null) return null;
        Image image = Raylib.LoadImageFromMemory(kind, bytes);
        unsafe
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        }
        try
        {
            Texture2D? texture = null;
            if (Raylib.IsWindowReady()) texture = Raylib.LoadTextureFromImage(image);
            return new ResourceTexture(image.Width, image.Height, texture);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
