namespace Brennik.App.Content;

/// <summary>
/// The lines of a list text (split at "\n", as <see cref="ListFields"/> splits), each in the form a list
/// is read in: an unpaired surrogate as U+FFFD (as writing it in UTF-16 would make it), then every "\r"
/// dropped (lists written on other systems). Neither can reach across a "\n", so line by line gives
/// what the whole text made so would, without a copy of the text: only a line that needs either is
/// copied, into a buffer the reader reuses. A line stays valid until the next one is read.
/// </summary>
internal ref struct ListLines
{
    ListFields lines;
    char[]? scratch;
    readonly int length;

    public ListLines(ReadOnlySpan<char> text)
    {
        lines = new ListFields(text, '\n');
        length = text.Length;
    }

    /// <summary>False once the last line was read.</summary>
    public readonly bool HasMore => lines.HasMore;

    /// <summary>Where the next line begins in the text (its length once the last line was read).</summary>
    public readonly int Position => length - lines.Left;

    public ReadOnlySpan<char> Next()
    {
        var line = lines.Next();
        bool breaks = line.Contains('\r');
        int surrogate = line.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (!breaks && (surrogate < 0 || WellFormed(line[surrogate..]))) return line;
        if (scratch == null || scratch.Length < line.Length) scratch = new char[Math.Max(line.Length, 256)];
        var fixedLine = scratch.AsSpan(0, line.Length);
        line.CopyTo(fixedLine);
        if (surrogate >= 0) SavedCopyWriter.ReplaceUnpairedSurrogates(fixedLine[surrogate..]);
        if (!breaks) return fixedLine;
        int kept = 0;
        foreach (char c in fixedLine)
            if (c != '\r') fixedLine[kept++] = c;
        return fixedLine[..kept];
    }

    static bool WellFormed(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }
}
