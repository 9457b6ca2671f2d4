using Raylib_cs;

namespace Brennik.Engine.Rendering.Fonts;

/// <summary>
/// One face rasterised at one pixel size for the window: Raylib's font (atlas texture and glyph
/// boxes) and a direct codepoint → glyph index table, since Raylib's own lookup is a linear search.
/// Needs a graphics context; only the window's renderer creates these.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    readonly short[] indexOf = new short[0x2300];

    public unsafe GlyphAtlas(FontFace face, int pixelSize)
    {
        PixelSize = pixelSize;
        var codepoints = GlyphSet.Codepoints.ToArray();
        Font = face.FilePath != null
            ? Raylib.LoadFontEx(face.FilePath, pixelSize, codepoints, codepoints.Length)
            : Raylib.GetFontDefault();
        Owned = face.FilePath != null;
        Array.Fill(indexOf, (short)-1);
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            int cp = Font.Glyphs[i].Value;
            if ((uint)cp < (uint)indexOf.Length) indexOf[cp] = (short)i;
        }
        if (Owned) Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
    }

    public Font Font { get; }
    public int PixelSize { get; }
    bool Owned { get; }

    public int IndexOf(int codepoint)
    {
        int i = (uint)codepoint < (uint)indexOf.Length ? indexOf[codepoint] : -1;
        if (i < 0) i = indexOf[GlyphSet.Replacement];
        return i;
    }

    public void Dispose()
    {
        if (Owned) Raylib.UnloadFont(Font);
    }
}
