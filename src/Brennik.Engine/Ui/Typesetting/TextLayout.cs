using System.Text;
using Brennik.Engine.Rendering.Fonts;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// Lays out a text in canvas units: parses the simple rich-text tags (&lt;b&gt;, &lt;i&gt;,
/// &lt;color=#RRGGBB[AA]&gt;, &lt;br&gt; and their closing tags), measures every character from the
/// font metrics, breaks lines at spaces (and inside a word only when the word alone is too wide) and
/// at line breaks, and aligns lines. Positions are relative to the top left of the text block, y down.
/// Buffers are reused, so laying out the same kind of text again does not allocate.
/// </summary>
public sealed class TextLayout
{
    int count;
    int[] codepoints = new int[64];
    byte[] styles = new byte[64];
    uint[] colors = new uint[64];
    float[] advances = new float[64];
    float[] xs = new float[64];
    int[] lineOf = new int[64];
    int lineCount;
    int[] lineStart = new int[8], lineEnd = new int[8];
    float[] lineWidth = new float[8];
    float[] lineX = new float[8];

    /// <summary>Number of characters laid out (tags removed).</summary>
    public int Count => count;
    public int LineCount => lineCount;
    public float Size { get; private set; }
    public float LineHeight { get; private set; }

    /// <summary>Widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    /// <summary>Whether some word was wider than the wrap width and had to be broken inside.</summary>
    public bool BrokeWord { get; private set; }

    public int Codepoint(int i) => codepoints[i];
    public FontStyle Style(int i) => (FontStyle)styles[i];

    /// <summary>The colour set by a colour tag for character <paramref name="i"/>, or null for the text's own colour.</summary>
    public Color? ColorOf(int i) => colors[i] == 0 ? null : Unpack(colors[i]);

    public float X(int i) => xs[i];
    public int Line(int i) => lineOf[i];
    public float LineTop(int line) => line * LineHeight;
    public float LineWidth(int line) => lineWidth[line];

    /// <summary>Where line <paramref name="line"/> starts after alignment.</summary>
    public float LineX(int line) => lineX[line];

    /// <summary>The line that holds caret index <paramref name="index"/> (0 to <see cref="Count"/>) and the caret's x.</summary>
    public int CaretLine(int index, out float x)
    {
        index = Math.Clamp(index, 0, count);
        for (int l = 0; l < lineCount; l++)
        {
            if (index < lineStart[l] || index > lineEnd[l]) continue;
            x = lineX[l];
            for (int i = lineStart[l]; i < index; i++) x += advances[i];
            return l;
        }
        x = 0;
        return 0;
    }
    public int LineStart(int line) => lineStart[line];
    public int LineEnd(int line) => lineEnd[line];
    public float AdvanceOf(int i) => advances[i];

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="size"/>; <paramref name="wrapWidth"/> of
    /// float.PositiveInfinity keeps lines unbroken; <paramref name="alignX"/> is 0 (left), 0.5 or 1 within
    /// <paramref name="boxWidth"/> (the widest line when infinite).
    /// </summary>
    public void Run(string text, float size, FontStyle baseStyle, bool rich, float wrapWidth, float lineSpacing, float alignX, float boxWidth)
    {
        Size = size;
        var regular = FontLibrary.Get(baseStyle);
        LineHeight = regular.LineHeight(size) * lineSpacing;
        Parse(text, baseStyle, rich);
        for (int i = 0; i < count; i++)
        {
            int cp = codepoints[i];
            advances[i] = cp == '\n' ? 0 : FontLibrary.Get((FontStyle)styles[i]).Advance(cp, size);
        }
        BreakLines(wrapWidth);
        float w = 0;
        for (int l = 0; l < lineCount; l++) w = MathF.Max(w, lineWidth[l]);
        Width = w;
        Height = count == 0 ? 0 : (lineCount - 1) * LineHeight + regular.LineHeight(size);
        float box = float.IsFinite(boxWidth) ? boxWidth : w;
        for (int l = 0; l < lineCount; l++)
        {
            float x = (box - lineWidth[l]) * alignX;
            lineX[l] = x;
            for (int i = lineStart[l]; i < lineEnd[l]; i++)
            {
                xs[i] = x;
                lineOf[i] = l;
                x += advances[i];
            }
        }
    }

    /// <summary>The text without its tags (what scripts compare against).</summary>
    public static string StripTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out _, out _, out bool isBreak))
            {
                if (isBreak) sb.Append('\n');
                i = end;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    void Parse(string text, FontStyle baseStyle, bool rich)
    {
        count = 0;
        int bold = 0, italic = 0;
        Span<uint> colorStack = stackalloc uint[8];
        int colorDepth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out int end, out string? tag, out uint color, out bool isBreak))
            {
                switch (tag)
                {
                    case "b": bold++; break;
                    case "/b": bold = Math.Max(0, bold - 1); break;
                    case "i": italic++; break;
                    case "/i": italic = Math.Max(0, italic - 1); break;
                    case "color": if (colorDepth < colorStack.Length) colorStack[colorDepth++] = color; break;
                    case "/color": if (colorDepth > 0) colorDepth--; break;
                }
                if (isBreak) Emit('\n', baseStyle, bold, italic, 0);
                i = end;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            i++;
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            Emit(cp, baseStyle, bold, italic, colorDepth > 0 ? colorStack[colorDepth - 1] : 0);
        }
    }

    void Emit(int cp, FontStyle baseStyle, int bold, int italic, uint color)
    {
        Grow(count + 1);
        var s = baseStyle;
        if (bold > 0) s |= FontStyle.Bold;
        if (italic > 0) s |= FontStyle.Italic;
        codepoints[count] = cp;
        styles[count] = (byte)s;
        colors[count] = color;
        count++;
    }

    /// <summary>Recognises a tag at <paramref name="at"/>; unknown tags stay text.</summary>
    static bool TryTag(string text, int at, out int end, out string? tag, out uint color, out bool isBreak)
    {
        end = at;
        tag = null;
        color = 0;
        isBreak = false;
        int close = text.IndexOf('>', at + 1);
        if (close < 0 || close - at > 24) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body.SequenceEqual("b")) { tag = "b"; return true; }
        if (body.SequenceEqual("/b")) { tag = "/b"; return true; }
        if (body.SequenceEqual("i")) { tag = "i"; return true; }
        if (body.SequenceEqual("/i")) { tag = "/i"; return true; }
        if (body.SequenceEqual("br") || body.SequenceEqual("br/") || body.SequenceEqual("br /")) { tag = "br"; isBreak = true; return true; }
        if (body.SequenceEqual("/color")) { tag = "/color"; return true; }
        if (body.StartsWith("color=#") && TryHex(body.Slice(7), out color)) { tag = "color"; return true; }
        return false;
    }

    static bool TryHex(ReadOnlySpan<char> hex, out uint packed)
    {
        packed = 0;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        // Bit 0 of the alpha can never make a tag colour look like "no colour": keep zero for "none".
        packed = v == 0 ? 1u : v;
        return true;
    }

    static Color Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    void BreakLines(float wrapWidth)
    {
        lineCount = 0;
        BrokeWord = false;
        int start = 0;
        while (start <= count)
        {
            float x = 0;
            int lastSpace = -1;
            int i = start;
            int end = count;
            int next = count + 1;
            for (; i < count; i++)
            {
                int cp = codepoints[i];
                if (cp == '\n') { end = i; next = i + 1; break; }
                if (cp == ' ') lastSpace = i;
                if (x + advances[i] > wrapWidth + 0.01f && i > start && cp != ' ')
                {
                    if (lastSpace >= start) { end = lastSpace; next = lastSpace + 1; }
                    else { end = i; next = i; BrokeWord = true; }
                    break;
                }
                x += advances[i];
            }
            if (i == count) { end = count; next = count + 1; }
            AddLine(start, end);
            start = next;
            if (start > count) break;
        }
    }

    void AddLine(int start, int end)
    {
        if (lineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, lineCount * 2);
            Array.Resize(ref lineEnd, lineCount * 2);
            Array.Resize(ref lineWidth, lineCount * 2);
            Array.Resize(ref lineX, lineCount * 2);
        }
        // Trailing spaces take no room at a line's end.
        int visibleEnd = end;
        while (visibleEnd > start && codepoints[visibleEnd - 1] == ' ') visibleEnd--;
        float w = 0;
        for (int i = start; i < visibleEnd; i++) w += advances[i];
        lineStart[lineCount] = start;
        lineEnd[lineCount] = end;
        lineWidth[lineCount] = w;
        lineCount++;
    }

    void Grow(int n)
    {
        if (n <= codepoints.Length) return;
        int size = Math.Max(n, codepoints.Length * 2);
        Array.Resize(ref codepoints, size);
        Array.Resize(ref styles, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref advances, size);
        Array.Resize(ref xs, size);
        Array.Resize(ref lineOf, size);
    }
}
