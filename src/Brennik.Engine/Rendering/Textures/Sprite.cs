using Raylib_cs;

namespace Brennik.Engine.Rendering.Textures;

/// <summary>
/// A region of a <see cref="Texture"/> drawn as one picture. A sprite of the whole texture follows it
/// when the texture is replaced by one of another size (<see cref="Texture.Replace"/>): its region is the
/// new picture, and its border and pixels per unit grow with it, so it draws at the same size, sharper.
/// </summary>
public sealed class Sprite
{
    readonly Rectangle source;
    readonly bool whole;
    readonly int baseWidth;
    System.Numerics.Vector4 border;
    float pixelsPerUnit = 1;

    public Sprite(Texture texture) : this(texture, new Rectangle(0, 0, texture.Width, texture.Height)) => whole = true;

    public Sprite(Texture texture, Rectangle source)
    {
        Texture = texture;
        this.source = source;
        baseWidth = texture.Width;
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, origin top left.</summary>
    public Rectangle Source => whole ? new Rectangle(0, 0, Texture.Width, Texture.Height) : source;

    public string Name { get; set; } = "sprite";

    /// <summary>How many times larger the texture is than when the sprite was made (1 unless replaced).</summary>
    float Density => whole && baseWidth > 0 ? Texture.Width / (float)baseWidth : 1;

    /// <summary>
    /// Edges in texture pixels (left, bottom, right, top) that a sliced image keeps at their size while
    /// the middle stretches; zero for none. Given for the texture as it was when the sprite was made.
    /// </summary>
    public System.Numerics.Vector4 Border { get => border * Density; set => border = value / Density; }

    /// <summary>Texture pixels per canvas unit for the border of a sliced image (1 = a pixel is a unit).</summary>
    public float PixelsPerUnit { get => pixelsPerUnit * Density; set => pixelsPerUnit = value / Density; }

    public float Width => Source.Width;
    public float Height => Source.Height;

    /// <summary>Loads a picture file as a sprite; null with a log line when it cannot be read.</summary>
    public static Sprite? Load(string path) => Texture.Load(path) is { } t ? new Sprite(t) { Name = t.Name } : null;
}
