namespace Brennik.Engine.Rendering.Fonts;

/// <summary>
/// The characters the interface can draw: ASCII, Latin-1, Latin Extended-A and the typographic
/// marks German and English texts use („“ ‚‘ ’ – — … € • ™). A character outside the set is drawn
/// and measured as <see cref="Replacement"/>, so measuring and drawing never disagree.
/// </summary>
public static class GlyphSet
{
    public const int Replacement = '?';

    static readonly int[] extras =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026,
        0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2212, 0x00A0, 0x2009, 0x202F, 0x2007,
    };

    static readonly bool[] inSet = Build(out codepoints);
    static readonly int[] codepoints;

    /// <summary>Every codepoint of the set, ascending.</summary>
    public static ReadOnlySpan<int> Codepoints => codepoints;

    public static bool Contains(int codepoint) => (uint)codepoint < (uint)inSet.Length && inSet[codepoint];

    /// <summary>The codepoint actually drawn for <paramref name="codepoint"/>.</summary>
    public static int Map(int codepoint) => Contains(codepoint) ? codepoint : Replacement;

    static bool[] Build(out int[] list)
    {
        var set = new bool[0x2300];
        var all = new List<int>();
        void Add(int c) { if (!set[c]) { set[c] = true; all.Add(c); } }
        for (int c = 32; c <= 126; c++) Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) Add(c);
        foreach (int c in extras) Add(c);
        all.Sort();
        list = all.ToArray();
        return set;
    }
}
