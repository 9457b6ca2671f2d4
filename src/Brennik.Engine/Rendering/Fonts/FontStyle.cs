namespace Brennik.Engine.Rendering.Fonts;

/// <summary>The faces of the interface font.</summary>
public enum FontStyle
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = 3,
}
