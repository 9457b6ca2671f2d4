using Brennik.Engine.Rendering.Textures;

namespace Brennik.App.Loca;

/// <summary>One themed graphic: its slot and its picture.</summary>
public sealed class Gfx
{
    public string editorID = "";
    public GfxID id;
    public Sprite? sprite;
}
