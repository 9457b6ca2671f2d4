/*
 * Satisfies IRenderer without a graphics context: the drawing calls here have empty bodies, and
 * callers get back only the stored size.
 */
using System.Numerics;
using Raylib_cs;

namespace Brennik.Engine.Rendering;

/// <summary>The headless renderer: draws nothing, has a size.</summary>
public sealed partial class NullRenderer : IRenderer
{
    public NullRenderer(int width, int height) { Width = width; Height = height; }
    /// <summary>
    /// Settable, so the size can change without building a new renderer.
    /// </summary>
    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsNull => true;
    public void Clear(Color color) { }
    public void FillRect(Rectangle rect, Color color) { }
    public void DrawRectOutline(Rectangle rect, float thickness, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    /// <summary>
    /// Keeps no clip stack, so an unmatched PopClip changes nothing.
    /// </summary>
    public void PushClip(Rectangle rect) { }
    public void PopClip() { }
}
