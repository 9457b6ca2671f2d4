using System.Numerics;
using Raylib_cs;

namespace Brennik.Engine.Rendering;

/// <summary>Draws with Raylib into the open window. Only valid on the main thread between BeginDrawing and EndDrawing.</summary>
public sealed partial class RaylibRenderer : IRenderer
{
    readonly Stack<Rectangle> clips = new();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsNull => false;

    public void Clear(Color color) => Raylib.ClearBackground(color);

    public void FillRect(Rectangle rect, Color color) => Raylib.DrawRectangleRec(rect, color);

    public void DrawRectOutline(Rectangle rect, float thickness, Color color) => Raylib.DrawRectangleLinesEx(rect, thickness, color);

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size / 10f, color);

    public void PushClip(Rectangle rect)
    {
        if (clips.Count > 0) rect = Intersect(clips.Peek(), rect);
        clips.Push(rect);
        Apply(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) Apply(clips.Peek()); else Raylib.EndScissorMode();
    }

    static void Apply(Rectangle r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>The overlap of two rectangles (zero size when they do not overlap).</summary>
    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x1 = MathF.Max(a.X, b.X), y1 = MathF.Max(a.Y, b.Y);
        float x2 = MathF.Min(a.X + a.Width, b.X + b.Width), y2 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x1, y1, MathF.Max(0, x2 - x1), MathF.Max(0, y2 - y1));
    }
}
