using System.Numerics;
using Raylib_cs;

namespace Brennik.Engine.Rendering;

/// <summary>
/// Draws with Raylib into the open window. Only valid on the main thread between BeginDrawing and
/// EndDrawing. Between <see cref="BeginColumn"/> and <see cref="EndColumn"/> it draws into the app's
/// screen, a part of the window: coordinates, <see cref="Width"/>, <see cref="Height"/>, clips and
/// <see cref="Clear"/> are the screen's then, and nothing reaches the window beside it.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer
{
    readonly Stack<Rectangle> clips = new();
    Rectangle column;
    bool inColumn;

    public int Width => inColumn ? (int)column.Width : Raylib.GetScreenWidth();
    public int Height => inColumn ? (int)column.Height : Raylib.GetScreenHeight();
    public bool IsNull => false;

    /// <summary>The screen's rectangle in window pixels while drawing into it.</summary>
    public Rectangle Column => inColumn ? column : new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Draws into <paramref name="screen"/> (window pixels, origin top left) from now on: the viewport
    /// and the projection map the screen's pixels onto it and a scissor keeps everything inside.
    /// </summary>
    public void BeginColumn(Rectangle screen)
    {
        Rlgl.DrawRenderBatchActive();
        column = screen;
        inColumn = true;
        int fbHeight = Raylib.GetRenderHeight();
        Rlgl.Viewport((int)screen.X, fbHeight - (int)(screen.Y + screen.Height), (int)screen.Width, (int)screen.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screen.Width, screen.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        clips.Clear();
        Apply(new Rectangle(0, 0, screen.Width, screen.Height));
    }

    /// <summary>Back to the whole window (Raylib's own viewport and projection).</summary>
    public void EndColumn()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        clips.Clear();
        inColumn = false;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Clears the screen (inside the column only: the scissor holds glClear too). What was batched before
    /// is drawn first, so the clear lands over it as a draw would.
    /// </summary>
    public void Clear(Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(color);
    }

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
        if (clips.Count > 0) Apply(clips.Peek());
        else if (inColumn) Apply(new Rectangle(0, 0, column.Width, column.Height));
        else Raylib.EndScissorMode();
    }

    void Apply(Rectangle r)
    {
        // Scissor boxes are in window pixels; a clip in the screen's pixels moves with the column and stays inside it.
        if (inColumn) r = Intersect(new Rectangle(r.X + column.X, r.Y + column.Y, r.Width, r.Height), column);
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
