namespace Brennik.App.Content;

/// <summary>
/// One string per distinct short text of a list, for the texts that repeat from package to package
/// (section ids, part titles, file names such as "icon.png"): a catalogue of 10,000 packages then keeps
/// a handful of those strings instead of one per file, which the collector never has to move again.
/// Texts longer than <see cref="MaxLength"/>, and new ones once <see cref="MaxEntries"/> are held, are
/// made as plain strings, so a list of unique names costs one lookup each and a bounded pool.
/// Lives for one merge.
/// </summary>
internal sealed class TextPool
{
    public const int MaxLength = 40;
    public const int MaxEntries = 1024;

    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> byText;

    public TextPool() => byText = texts.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The string of <paramref name="text"/>: the one given before for the same text where there is one.</summary>
    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return "";
        if (text.Length > MaxLength) return text.ToString();
        if (byText.TryGetValue(text, out var known)) return known;
        string made = text.ToString();
        if (texts.Count < MaxEntries) texts.Add(made, made);
        return made;
    }
}
