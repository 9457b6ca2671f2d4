using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;

namespace Brennik.App.Loca;

/// <summary>Pictures by player count (index 0 = one player).</summary>
public sealed class GfxDATA : Component
{
    public Sprite?[] sprNumPlayers = Array.Empty<Sprite?>();
}
