using System.Numerics;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Rendering.Textures;
using Raylib_cs;

namespace Brennik.Engine.Rendering;

// Interface drawing: rounded rectangles, textures, glyphs from per-size atlases, circle sectors.
public sealed partial class RaylibRenderer
{
    sealed class UploadedTexture
    {
        public Texture2D Gpu;
        public int Version;
    }

    /// <summary>Glyph atlases kept per face before they are dropped and rebuilt on demand.</summary>
    const int MaxAtlasesPerFace = 24;

    sealed class FaceAtlases
    {
        public readonly Dictionary<int, GlyphAtlas> BySize = new();
    }

    public void FillRoundedRect(Rectangle rect, float radius, Color color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || shorter <= 0) { Raylib.DrawRectangleRec(rect, color); return; }
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        int segments = Math.Clamp((int)(radius / 2f), 4, 16);
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public void DrawTexture(Texture texture, Rectangle source, Rectangle dest, Color tint)
    {
        var up = texture.RendererData as UploadedTexture;
        if (up == null || up.Version != texture.Version)
        {
            up = Upload(texture, up);
            if (up == null) return;
        }
        Raylib.DrawTexturePro(up.Gpu, source, dest, Vector2.Zero, 0f, tint);
    }

    static unsafe UploadedTexture? Upload(Texture texture, UploadedTexture? previous)
    {
        if (previous != null && previous.Gpu.Width == texture.Width && previous.Gpu.Height == texture.Height)
        {
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(previous.Gpu, p);
            if (previous.Gpu.Mipmaps > 1) Raylib.GenTextureMipmaps(ref previous.Gpu);
            previous.Version = texture.Version;
            return previous;
        }
        if (previous != null) Raylib.UnloadTexture(previous.Gpu);
        // Pictures are often drawn smaller than their pixels (a small window, a picture made for a large
        // one); mipmaps keep them smooth there, where bilinear filtering alone would shimmer and jag. The
        // levels are made here and uploaded with the picture (see MipChain for why not by the driver).
        var levels = MipChain.Build(texture.Pixels, texture.Width, texture.Height, out int levelCount);
        Texture2D gpu;
        fixed (byte* p = levels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = levelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0) return null;
        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        var up = new UploadedTexture { Gpu = gpu, Version = texture.Version };
        texture.RendererData = up;
        return up;
    }

    public unsafe void DrawGlyph(FontFace face, int codepoint, Vector2 lineTopLeft, float pixelSize, Color color)
    {
        if (codepoint == ' ' || codepoint == 0xA0 || pixelSize < 1f) return;
        // Raylib sizes a font by ascender-to-descender height, the metrics by the em: convert.
        float rasterSize = face.Metrics is { } m ? pixelSize * (m.Ascender - m.Descender) / m.UnitsPerEm : pixelSize;
        int size = Math.Clamp((int)MathF.Round(rasterSize), 4, 400);
        var atlases = face.RendererData as FaceAtlases;
        if (atlases == null) face.RendererData = atlases = new FaceAtlases();
        if (!atlases.BySize.TryGetValue(size, out var atlas))
        {
            // A window dragged through many sizes would collect atlases; start over past a bound.
            if (atlases.BySize.Count >= MaxAtlasesPerFace)
            {
                Rlgl.DrawRenderBatchActive();   // nothing queued may still point at the old textures
                foreach (var old in atlases.BySize.Values) old.Dispose();
                atlases.BySize.Clear();
            }
            atlas = new GlyphAtlas(face, size);
            atlases.BySize[size] = atlas;
        }
        int index = atlas.IndexOf(codepoint);
        if (index < 0) return;
        var font = atlas.Font;
        float scale = rasterSize / font.BaseSize;
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        // Whole-pixel glyph origins keep small text crisp; the pen itself stays fractional.
        float x = MathF.Round(lineTopLeft.X + glyph.OffsetX * scale - pad * scale);
        float y = MathF.Round(lineTopLeft.Y + glyph.OffsetY * scale - pad * scale);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x, y, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
        if (face.SyntheticBold)
        {
            dst.X += MathF.Max(1f, pixelSize / 24f);
            Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
        }
    }

    public void FillCircleSector(Vector2 center, float radius, float startAngle, float endAngle, Color color)
    {
        int segments = Math.Clamp((int)(MathF.Abs(endAngle - startAngle) / 6f), 4, 64);
        Raylib.DrawCircleSector(center, radius, startAngle, endAngle, segments, color);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        int segments = Math.Clamp((int)(MathF.Abs(endAngle - startAngle) / 6f), 4, 64);
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, segments, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib wants counter-clockwise order as seen on screen (y down).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    public void DrawTextureRadial(Texture texture, Rectangle source, Rectangle dest, float fill, Color tint)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0 || dest.Width <= 0 || dest.Height <= 0) return;
        if (fill >= 1) { DrawTexture(texture, source, dest, tint); return; }
        var up = texture.RendererData as UploadedTexture;
        if (up == null || up.Version != texture.Version)
        {
            up = Upload(texture, up);
            if (up == null) return;
        }
        // Points where the hand meets the rectangle's edge: at the start, at every corner it passes and
        // at the end. Between two such points the edge is straight, so one triangle per pair is exact.
        var c = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        float hw = dest.Width / 2, hh = dest.Height / 2;
        float start = -MathF.PI / 2, end = start + fill * 2 * MathF.PI;
        Span<float> corners = stackalloc float[4];
        corners[0] = MathF.Atan2(-hh, hw);            // upper right
        corners[1] = MathF.Atan2(hh, hw);             // lower right
        corners[2] = MathF.Atan2(hh, -hw);            // lower left
        corners[3] = MathF.Atan2(-hh, -hw) + 2 * MathF.PI; // upper left, after the turn past the bottom
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = start;
        for (int i = 0; i < 4; i++) if (corners[i] > start && corners[i] < end) angles[n++] = corners[i];
        angles[n++] = end;
        // Begin before SetTexture: switching the batch to triangles resets its texture to the default one.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(up.Gpu.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(c, hw, hh, angles[i]);
            var b = EdgePoint(c, hw, hh, angles[i + 1]);
            // The winding Raylib's back-face culling keeps for 2D (as DrawTriangle wants it).
            Vertex(texture, source, dest, c);
            Vertex(texture, source, dest, b);
            Vertex(texture, source, dest, a);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    static void Vertex(Texture texture, Rectangle source, Rectangle dest, Vector2 p)
    {
        float u = (source.X + (p.X - dest.X) / dest.Width * source.Width) / texture.Width;
        float v = (source.Y + (p.Y - dest.Y) / dest.Height * source.Height) / texture.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
