using Brennik.Engine.Animation;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// Draws a primitive mesh at its object's transform with a colour, optionally a texture (a name that
/// <see cref="Scene3DTextures"/> resolves), lit by the scene's light or unlit. Ray casts hit its shape
/// while <see cref="Collides"/> is set.
/// </summary>
public sealed class MeshRenderer : Component, IAnimatableColor, IAnimatableOpacity
{
    Color color = Color.White;
    PrimitiveShape shape;
    string texture = "";
    bool lit = true;

    public PrimitiveShape Shape
    {
        get => shape;
        set { if (shape != value) { shape = value; Runtime?.Invalidate(); } }
    }

    /// <summary>The material colour; multiplies the texture when there is one.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color.R == value.R && color.G == value.G && color.B == value.B && color.A == value.A) return;
            color = value;
            Runtime?.Invalidate();
        }
    }

    /// <summary>Texture name ("" for colour only).</summary>
    public string Texture
    {
        get => texture;
        set { value ??= ""; if (texture != value) { texture = value; Runtime?.Invalidate(); } }
    }

    /// <summary>Shaded by the scene's light; false draws the plain colour.</summary>
    public bool Lit
    {
        get => lit;
        set { if (lit != value) { lit = value; Runtime?.Invalidate(); } }
    }

    /// <summary>Whether ray casts (taps on the scene) hit this mesh.</summary>
    public bool Collides { get; set; } = true;

    /// <summary>The colour's alpha as 0 to 1.</summary>
    [Transient]
    public float Opacity
    {
        get => color.A / 255f;
        set => Color = new Color(color.R, color.G, color.B, (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255));
    }

    protected override void OnEnable() => Runtime?.Invalidate();
    protected override void OnDisable() => Runtime?.Invalidate();
}
