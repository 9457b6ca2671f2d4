using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>Holds a texture so that it stays loaded while its object lives.</summary>
public sealed class TextureContainer : Component
{
    public Texture? texture;
}
