using System.Numerics;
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
}
