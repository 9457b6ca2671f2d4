/*
 * Feeds damaged XML to the two readers of translated texts, LocaManager and TutorialLocaManager.
 * Damaged spoils a good text, AsBytes encodes it in one of six ways, and Fuzz runs each result
 * under a time limit. After each damaged file the good one is loaded into the same reader and must
 * read properly, which shows that no state is left behind. A last test replays fixed files with a
 * known answer.
 */
using System.Runtime.CompilerServices;
using System.Text;
using CsCheck;
using Table = Brennik.App.Loca.QuillonTools.LocaManager;

namespace Brennik.App.Tests.Robustness;

/// <summary>
/// Damaged language files: the table reader answers false or reads what is there, never throws, never
/// hangs, reaches for nothing outside the file, and the good file read afterwards gives the full table.
/// </summary>
public class LocaXmlFuzzTests
{
    /// <summary>
    /// Markup characters, so that the mutations can work on tags and attributes and not only on the
    /// text between them.
    /// </summary>
    static readonly char[] XmlSeparators = { '<', '>', '"', '=', '/', '\n', ' ' };

    /// <summary>
    /// The compiler fills in "here" with the path of this source file, so callers leave it out.
    /// Three steps up from its folder is the root of the source tree, which must therefore be
    /// present when the tests run.
    /// </summary>
    static string LanguageFile(string locale, [CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Brennik.App", "Resources", "xml", "loca_" + locale + ".xml"), Encoding.UTF8);

    /// <summary>Pieces that have broken XML readers: document types, entities, outside references, odd marks.</summary>
    static readonly string[] HostileXml =
    {
        "<!DOCTYPE language [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>",
        "<!DOCTYPE language SYSTEM \"file:///etc/passwd\">", "<!DOCTYPE language [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>",
        "&x;", "&c;", "&#0;", "&#xD800;", "&#1114112;", "&lt;", "&amp;amp;", "<![CDATA[ ]]>", "<![CDATA[", "]]>", "<?xml version=\"1.0\"?>",
        "<?xml-stylesheet href=\"http://example.org/x.xsl\"?>", "<!-- -->", "<!--", "<x:y xmlns:x=\"urn:x\">", "xmlns=\"urn:other\"",
        "<Default>", "</Default>", "<Default/>", "<characterset>", "<language id=\"zz\">", "</language>", "<KILOBYTE>x</KILOBYTE>",
        "\ufeff", "\0", "\ud800", "\u0085", "\u2028", "\ufffe", "id=\"" + new string('a', 1 << 20) + "\"",
        new string('<', 300), string.Concat(Enumerable.Repeat("<d>", 3000)), "<a.b>t</a.b>", "<xml:x>t</xml:x>", "<_1>t</_1>",
    };

    /// <summary>
    /// Three kinds of damage: mutations, one hostile piece at any position including the very end,
    /// or two pieces in place of all that stands before "&lt;language". Insert binds tighter than
    /// +, so the result is the first piece, the second piece, then the text. The text must contain
    /// "&lt;language", or Substring throws.
    /// </summary>
    static Gen<string> Damaged(string text) => Gen.OneOf(
        Mutations.MutateMany(text, XmlSeparators, 5),
        Gen.Select(Gen.Int[0, HostileXml.Length - 1], Gen.Int[0, text.Length]).Select(t => text.Insert(t.Item2, HostileXml[t.Item1])),
        Gen.Select(Gen.Int[0, HostileXml.Length - 1], Gen.Int[0, HostileXml.Length - 1]).Select(t => HostileXml[t.Item1] + text.Substring(text.IndexOf("<language", StringComparison.Ordinal)).Insert(0, HostileXml[t.Item2])));

    /// <summary>
    /// One number, "at", serves two cases through a remainder. In case 3 it is the length kept:
    /// four characters make 8 bytes, and 13 % 8 keeps 5, which cuts the third character in half. In
    /// case 4 it is the position of the byte replaced by b, with empty input passed on because a
    /// remainder by zero would throw. Latin1 in the last case turns characters it lacks into
    /// question marks.
    /// </summary>
    static Gen<byte[]> AsBytes(Gen<string> texts) => Gen.Select(texts, Gen.Int[0, 5], Gen.Int[0, 100000], Gen.Byte).Select(t =>
    {
        var (text, kind, at, b) = t;
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        return kind switch
        {
            0 => utf8,
            1 => new byte[] { 0xEF, 0xBB, 0xBF }.Concat(utf8).ToArray(),
            2 => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray(),
            3 => Encoding.Unicode.GetBytes(text)[..Math.Max(1, at % Math.Max(1, text.Length * 2))],       // no mark, often odd
            4 => utf8.Length == 0 ? utf8 : utf8.Select((x, i) => i == at % utf8.Length ? b : x).ToArray(),
            _ => Encoding.Latin1.GetBytes(text),
        };
    });

    [Theory]
    [InlineData("de", 51ul)]
    [InlineData("en", 52ul)]
    public void A_damaged_language_file_is_refused_or_read_and_the_good_one_still_loads(string locale, ulong seed)
    {
        using var box = new Sandbox();
        string good = LanguageFile(locale);
        var reference = new Table();
        Assert.True(reference.LoadFromText(Encoding.UTF8.GetBytes(good)));
        var outside = box.Outside();
        // One table serves all cases on purpose: the good file has to replace whatever a damaged
        // one left in it.
        var table = new Table();

        Fuzz.Sample(AsBytes(Damaged(good)), seed, 150, bytes =>
        {
            // The answer is ignored, since a damaged file may be read or refused; a case fails
            // here only by throwing or running out of time.
            table.LoadFromText(bytes);
            Assert.True(table.LoadFromText(Encoding.UTF8.GetBytes(good)));
            // Sorted because the order of the groups carries no meaning. Only the group names and
            // one text are compared, not each entry.
            Assert.Equal(reference.locaGroup.Keys.Order(), table.locaGroup.Keys.Order());
            Assert.Equal(reference["Default.KILOBYTE"], table["Default.KILOBYTE"]);
        });

        Fuzz.AssertSameTree(outside, box.Outside(), () => "outside the data folder");
    }

    /// <summary>The family sample game's texts as the kit writes them: one "Default" group.</summary>
    static string GameTextFile([CallerFilePath] string here = "")
    {
        string json = File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "samples", "games", "brennik_mill_valley", "texts.json"), Encoding.UTF8);
        var texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json)!["de"];
        // The header says utf-16, but AsBytes often writes other encodings, so the declaration and
        // the bytes disagree in many cases.
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<language>\n  <Default>\n");
        // Texts are escaped, so '<' and '&' in them stay text. Keys become element names as they
        // are and must be valid XML names.
        foreach (var (key, text) in texts) sb.Append("    <").Append(key).Append('>').Append(System.Security.SecurityElement.Escape(text)).Append("</").Append(key).Append(">\n");
        return sb.Append("  </Default>\n</language>\n").ToString();
    }

    [Fact]
    public void A_damaged_game_text_file_never_throws_and_the_good_one_reads_whole_afterwards()
    {
        using var box = new Sandbox();
        box.Runtime.SceneRoot.Children.Add(new Brennik.Engine.Scene.SceneObject("global") { Components = { new Brennik.App.Tutorials.TutorialLocaManager() } });
        string good = GameTextFile();
        var outside = box.Outside();

        Fuzz.Sample(AsBytes(Damaged(good)), 53, 150, bytes =>
        {
            // Decoding and reading are both under test, so the bytes go through DecodeFile, while
            // the good text below is passed in directly.
            Brennik.App.Tutorials.TutorialLocaManager.LoadFromText(Brennik.App.Tutorials.TutorialLocaManager.DecodeFile(bytes));
            Assert.True(Brennik.App.Tutorials.TutorialLocaManager.LoadFromText(good));
            // Cuts out the nine characters after the first three. The 'ü' among them also shows
            // that the text came through with its umlaut whole.
            Assert.Equal("Mühlental", Brennik.App.Tutorials.TutorialLocaManager.GetString("CREDITS")[3..12]);
            Assert.True(Brennik.App.Tutorials.TutorialLocaManager.Exists("TUT_step_river"));
        });

        Fuzz.AssertSameTree(outside, box.Outside(), () => "outside the data folder");
    }

    /// <summary>Files that once broke the table reader, and the answer each must give.</summary>
    public static TheoryData<string, bool> Regressions => new()
    {
        { "<language id=\"x\"><Default><K>" + new string('v', 1 << 20) + "</K></Default></language>", true },
        { "<!DOCTYPE language [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><language id=\"x\"><Default><K>&b;</K></Default></language>", false },
        { "<!DOCTYPE language [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><language id=\"x\"><Default><K>&x;</K></Default></language>", false },
        { "<language id=\"x\"><Default><K>" + string.Concat(Enumerable.Repeat("<d>", 100000)) + string.Concat(Enumerable.Repeat("</d>", 100000)) + "</K></Default></language>", false },
    };

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Files_that_once_broke_the_table_reader_are_answered_safely(string xml, bool readable)
    {
        // A new table, so that the empty check at the end proves a refused file left no groups
        // behind.
        var table = new Table();
        bool ok = false;
        // Within returns only after its thread has ended, so "ok" is set by the time it is read.
        // Escape shows at most 400 characters, which keeps the huge inputs out of the failure
        // message.
        Fuzz.Within(() => ok = table.LoadFromText(Encoding.UTF8.GetBytes(xml)), () => Fuzz.Escape(xml));
        Assert.Equal(readable, ok);
        if (!readable) Assert.Empty(table.locaGroup);
    }
}
