namespace Brennik.Engine.Rendering.Fonts;

/// <summary>
/// One font file (a family in one style) with its metrics. Measuring reads <see cref="Metrics"/>; the
/// window's renderer loads glyph atlases from <see cref="FilePath"/> per pixel size. A face without a
/// file (no fonts found on the system) measures with fixed proportions and draws with Raylib's own font.
/// </summary>
public sealed class FontFace
{
    internal FontFace(string family, FontStyle style, string? filePath, TrueTypeMetrics? metrics, bool syntheticBold = false)
    {
        Family = family;
        Style = style;
        FilePath = filePath;
        Metrics = metrics;
        SyntheticBold = syntheticBold;
    }

    public string Family { get; }
    public FontStyle Style { get; }
    public string? FilePath { get; }
    public TrueTypeMetrics? Metrics { get; }

    /// <summary>No bold file was found: the renderer thickens the regular face.</summary>
    public bool SyntheticBold { get; }

    /// <summary>Renderer-owned data (glyph atlases); null until drawn in a window.</summary>
    internal object? RendererData { get; set; }

    /// <summary>Line height (baseline to baseline) for <paramref name="size"/>.</summary>
    public float LineHeight(float size) => (Metrics?.LineHeightEm ?? 1.2f) * size;

    /// <summary>Distance from the top of a line to its baseline for <paramref name="size"/>.</summary>
    public float Ascent(float size) => (Metrics?.AscenderEm ?? 0.9f) * size;

    /// <summary>Advance of one character for <paramref name="size"/>, after mapping to the drawable set.</summary>
    public float Advance(int codepoint, float size)
    {
        int c = GlyphSet.Map(codepoint);
        return (Metrics?.AdvanceEm(c) ?? 0.55f) * size;
    }

    public override string ToString() => Family + " " + Style;
}
