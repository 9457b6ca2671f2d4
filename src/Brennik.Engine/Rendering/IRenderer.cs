using System.Numerics;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Rendering.Textures;
using Raylib_cs;

namespace Brennik.Engine.Rendering;

/// <summary>
/// Draws one frame in window pixels (origin top left). The window host's renderer draws with Raylib;
/// the headless host's draws nothing but keeps the same size, so layout runs identically.
/// </summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }

    /// <summary>True when nothing reaches a screen (headless).</summary>
    bool IsNull { get; }

    void Clear(Color color);
    void FillRect(Rectangle rect, Color color);
    void DrawRectOutline(Rectangle rect, float thickness, Color color);

    /// <summary>Draws text in the default font at <paramref name="position"/> (top left of the first line).</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>Restricts drawing to <paramref name="rect"/> until the matching <see cref="PopClip"/> (nested clips intersect).</summary>
    void PushClip(Rectangle rect);
    void PopClip();

    // Interface drawing. The defaults keep renderers that predate them (and test doubles) working.

    /// <summary>A filled rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    void FillRoundedRect(Rectangle rect, float radius, Color color) => FillRect(rect, color);

    /// <summary>Draws the <paramref name="source"/> region (texture pixels) of a texture into <paramref name="dest"/>, tinted.</summary>
    void DrawTexture(Texture texture, Rectangle source, Rectangle dest, Color tint) { }

    /// <summary>
    /// Draws one character of <paramref name="face"/> at <paramref name="pixelSize"/>, where
    /// <paramref name="lineTopLeft"/> is the pen position at the top of the line (the baseline is
    /// <see cref="FontFace.Ascent"/> below it). The pen advance comes from the face's metrics.
    /// </summary>
    void DrawGlyph(FontFace face, int codepoint, System.Numerics.Vector2 lineTopLeft, float pixelSize, Color color) { }

    /// <summary>A filled circle sector (angles in degrees, 0 = right, clockwise on screen).</summary>
    void FillCircleSector(System.Numerics.Vector2 center, float radius, float startAngle, float endAngle, Color color) { }

    /// <summary>A ring sector between two radii (angles as <see cref="FillCircleSector"/>).</summary>
    void FillRing(System.Numerics.Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }

    /// <summary>A filled triangle (window pixels; any winding).</summary>
    void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color color) { }

    /// <summary>
    /// Draws the part of a texture region that a clock hand sweeping clockwise from the top covers after
    /// <paramref name="fill"/> (0–1) of a turn, stretched over <paramref name="dest"/>: a radial progress fill.
    /// </summary>
    void DrawTextureRadial(Texture texture, Rectangle source, Rectangle dest, float fill, Color tint) => DrawTexture(texture, source, dest, tint);
}
