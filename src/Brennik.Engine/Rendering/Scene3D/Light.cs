using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Rendering.Scene3D;

/// <summary>
/// A directional light shining along its object's forward direction (local -z). The scene uses the
/// first active light; without one, lit meshes get a soft light from above and in front.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every face, so the sides turned away are not black.</summary>
    public Color Ambient { get; set; } = new(70, 70, 80, 255);
}
