using Raylib_cs;

namespace Brennik.Engine.Rendering.Textures;

/// <summary>A region of a <see cref="Texture"/> drawn as one picture.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture) : this(texture, new Rectangle(0, 0, texture.Width, texture.Height)) { }

    public Sprite(Texture texture, Rectangle source)
    {
        Texture = texture;
        Source = source;
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, origin top left.</summary>
    public Rectangle Source { get; }

    public string Name { get; set; } = "sprite";

    /// <summary>
    /// Edges in texture pixels (left, bottom, right, top) that a sliced image keeps at their size while
    /// the middle stretches; zero for none.
    /// </summary>
    public System.Numerics.Vector4 Border { get; set; }

    /// <summary>Texture pixels per canvas unit for the border of a sliced image (1 = a pixel is a unit).</summary>
    public float PixelsPerUnit { get; set; } = 1;

    public float Width => Source.Width;
    public float Height => Source.Height;

    /// <summary>Loads a picture file as a sprite; null with a log line when it cannot be read.</summary>
    public static Sprite? Load(string path) => Texture.Load(path) is { } t ? new Sprite(t) { Name = t.Name } : null;
}
