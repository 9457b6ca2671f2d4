using Raylib_cs;

namespace Brennik.Engine.Animation;

/// <summary>A component whose colour the "color" property of a clip drives (images, texts, meshes).</summary>
public interface IAnimatableColor
{
    Color Color { get; set; }
}
