using System.Numerics;

namespace Brennik.App.Loca;

/// <summary>One themed text colour: its slot and RGBA as four floats 0..1.</summary>
public sealed class TextColor
{
    public string editorID = "";
    public TextID id;
    public Vector4 color;
}
