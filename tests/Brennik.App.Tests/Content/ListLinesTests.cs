using System.Text;
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

/// <summary>
/// A list is read line by line in place; the reference is what the merge read before, the whole text
/// made well formed (a lone surrogate as U+FFFD, then every "\r" dropped) and split. Both must give the
/// same catalogue and the same log lines, for lines that need neither, either or both.
/// </summary>
public class ListLinesTests
{
    // The whole-text preparation the line reader replaced.
    static string Prepared(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars).Replace("\r", "");
    }

    const string Part = "¬1|Grundspiel|icon|icon.png|10|a=|a=|";

    public static TheoryData<string, ListType, string> Lists => new()
    {
        { "plain lines", ListType.loca, "h|20100|de\nfamily|Familie\nmill|family|Mühle 😀|0|1" + Part + "\n" },
        { "lines ending in \\r\\n", ListType.loca, "h|20100|de\r\nfamily|Familie\r\nmill|family|Mühle|0|1" + Part + "\r\n" },
        { "a \\r inside a field and a line of \\r alone", ListType.loca, "h|201\r00|de\nfam\rily|Familie\n\r\nmill|family|Mü\rhle|0|1" + Part + "\n" },
        { "lone surrogates at a line's end and start", ListType.loca, "h|20100|de\nfamily|Fam\uD800\n\uDC00x|y\nmill|family|M\uD83D|0|1" + Part + "\n" },
        { "a surrogate pair cut by a \\r", ListType.loca, "h|20100|de\nfamily|F\uD83D\r\uDE00\nmill|family|M|0|1" + Part + "\n" },
        { "a line cut short", ListType.loca, "h|20100|de\nmill|family|Mühle|0|2" + Part + "\nriver|family|Fluss|0|1¬3|G|icon|i.png\r\n" },
        { "escapes of the saved copy", ListType.saved, "|20100|de|escaped\r\nfam\\!ily|F\\/x\nmill|fam\\!ily|M\\\\\\n\uD800|0|1" + Part + "\r\n" },
        { "a header with a \\r before its version", ListType.loca, "h|\r20100\r|de\r\nmill|family|M|0|1" + Part },
        { "a header alone", ListType.loca, "h|20100|de\r" },
        { "nothing but a line break", ListType.bundles, "\r\n" },
    };

    static string Show(ListMergeResult r) =>
        r.Accepted + " " + r.Version + "\n" + string.Join("\n", r.Messages.Select(m => m.Level + " " + m.Message)) + "\n" +
        string.Join("\n", r.Catalogue.Sections.Select(s => "[" + s.id + "|" + s.title + "] " + s.packages.Count)) + "\n" +
        string.Join("\n", r.Catalogue.Packages.Select(CatalogueScope.Dump));

    // Not enumerated at discovery: the runner would carry the texts through a form that turns lone surrogates into U+FFFD.
    [Theory, MemberData(nameof(Lists), DisableDiscoveryEnumeration = true)]
    public void Reading_line_by_line_gives_what_the_prepared_whole_text_gave(string what, ListType type, string text)
    {
        var known = ListMerge.Merge("h|20100|de\nknown|family|K|0|1" + Part + "\n", ListType.loca, CatalogueRecords.Empty, LocalFileSnapshot.Empty).Catalogue;

        foreach (var current in new[] { CatalogueRecords.Empty, known })
        {
            string expected = Show(ListMerge.Merge(Prepared(text), type, current, LocalFileSnapshot.Empty));
            Assert.Equal(what + "\n" + expected, what + "\n" + Show(ListMerge.Merge(text, type, current, LocalFileSnapshot.Empty)));
        }
    }
}
