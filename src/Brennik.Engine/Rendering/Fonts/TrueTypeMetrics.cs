using System.Buffers.Binary;

namespace Brennik.Engine.Rendering.Fonts;

/// <summary>
/// The horizontal metrics of a TrueType/OpenType font read straight from the file: units per em,
/// ascender, descender, line gap, and each character's advance. Text is measured from these on the
/// CPU, so the numbers are the same with and without a window. Kerning is not applied, neither when
/// measuring nor when drawing, so the two always agree.
/// </summary>
public sealed class TrueTypeMetrics
{
    readonly ushort[] advances;
    readonly Dictionary<int, ushort> glyphOf = new();
    readonly ushort[] bmpGlyph = new ushort[65536];

    TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advances = advances;
    }

    public int UnitsPerEm { get; }
    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }
    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Distance between baselines of two lines, in em.</summary>
    public float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;
    public float AscenderEm => Ascender / (float)UnitsPerEm;

    /// <summary>Whether the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The advance of <paramref name="codepoint"/> in em (the missing-glyph advance when absent).</summary>
    public float AdvanceEm(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        int a = g < advances.Length ? advances[g] : advances[^1];
        return a / (float)UnitsPerEm;
    }

    int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 65536) return bmpGlyph[codepoint];
        return glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
    }

    /// <summary>Reads the metrics from a font file's bytes; null (with <paramref name="error"/>) when the file is not a usable font.</summary>
    public static TrueTypeMetrics? Read(byte[] data, out string? error)
    {
        error = null;
        try { return Parse(data); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            error = ex.Message;
            return null;
        }
    }

    static TrueTypeMetrics Parse(byte[] data)
    {
        var span = data.AsSpan();
        uint tag = U32(span, 0);
        if (tag == 0x74746366) throw new InvalidDataException("font collections are not supported"); // 'ttcf'
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("not a TrueType or OpenType font");
        int numTables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            uint t = U32(span, rec);
            int offset = (int)U32(span, rec + 8);
            switch (t)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("a required table is missing");
        int unitsPerEm = U16(span, head + 18);
        if (unitsPerEm <= 0) throw new InvalidDataException("units per em is zero");
        int ascender = (short)U16(span, hhea + 4);
        int descender = (short)U16(span, hhea + 6);
        int lineGap = (short)U16(span, hhea + 8);
        int numberOfHMetrics = U16(span, hhea + 34);
        if (numberOfHMetrics == 0) throw new InvalidDataException("no horizontal metrics");
        var adv = new ushort[numberOfHMetrics];
        for (int i = 0; i < numberOfHMetrics; i++) adv[i] = U16(span, hmtx + i * 4);
        var m = new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, adv);
        m.ReadCmap(span, cmap);
        return m;
    }

    void ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        int count = U16(s, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int sub = cmap + (int)U32(s, rec + 4);
            int format = U16(s, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0) ReadFormat12(s, best12);
        else if (best4 >= 0) ReadFormat4(s, best4);
        else throw new InvalidDataException("no Unicode character map");
    }

    void ReadFormat4(ReadOnlySpan<byte> s, int sub)
    {
        int segX2 = U16(s, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(s, ends + i * 2), start = U16(s, starts + i * 2);
            short delta = (short)U16(s, deltas + i * 2);
            int ro = U16(s, rangeOffsets + i * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeOffsets + i * 2 + ro + (c - start) * 2;
                    g = U16(s, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                bmpGlyph[c] = (ushort)g;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> s, int sub)
    {
        uint groups = U32(s, sub + 12);
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + (int)i * 12;
            uint start = U32(s, rec), end = U32(s, rec + 4), glyph = U32(s, rec + 8);
            if (end - start > 0x10FFFF) continue;
            for (uint c = start; c <= end; c++)
            {
                var g = (ushort)(glyph + (c - start));
                if (c < 65536) bmpGlyph[c] = g; else glyphOf[(int)c] = g;
            }
        }
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
