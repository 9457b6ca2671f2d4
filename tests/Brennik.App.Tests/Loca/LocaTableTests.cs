/*
 * Tests the table class beneath the app-facing lookups: how a language file's bytes become groups
 * of entries, and how a full key is split to find one. The alias Table keeps it apart from the
 * app's own LocaManager. Load encodes a string as a file would hold it and hands the bytes to
 * LoadFromText, whose result says whether the file was accepted. A headless run is started only in
 * the tests of rejected files.
 */
using System.Text;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Table = Brennik.App.Loca.QuillonTools.LocaManager;

namespace Brennik.App.Tests.Loca;

public class LocaTableTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the text begins directly with
    /// the XML declaration; XML allows nothing, not even a space, before it.
    /// </summary>
    const string Sample = """
        <?xml version="1.0" encoding="utf-8"?>
        <language id="xx">
          <characterset>äöü</characterset>
          <Default>
            <KILOBYTE> KB</KILOBYTE>
            <RICH>Version %VERSION%[br][b]new[/b] and [i]shiny[/i]%BREAK%end</RICH>
            <NESTED>one <x>two</x> three</NESTED>
          </Default>
          <Menu>
            <Title>Menu title</Title>
          </Menu>
        </language>
        """;

    static Table Load(string xml, out bool ok, Encoding? encoding = null)
    {
        var t = new Table();
        var enc = encoding ?? new UTF8Encoding(false);
        // The preamble is the encoding's byte order mark. It is empty for the default
        // UTF8Encoding(false), so plain calls load a file without a mark.
        ok = t.LoadFromText(enc.GetPreamble().Concat(enc.GetBytes(xml)).ToArray());
        return t;
    }

    [Fact]
    public void A_language_file_is_read_into_groups_with_its_locale_and_character_set()
    {
        var t = Load(Sample, out bool ok);
        Assert.True(ok);
        Assert.Equal("xx", t.currentLocale);
        Assert.Equal("äöü", t.usedCharacters);
        // Sorted, so the check does not depend on the order in which the groups are listed.
        Assert.Equal(new[] { "Default", "Menu" }, t.locaGroup.Keys.Order());
        Assert.Equal(" KB", t["Default.KILOBYTE"]);
        // The text inside the nested x element is joined with the text around it, and the tag
        // itself disappears.
        Assert.Equal("one two three", t["Default.NESTED"]);
    }

    [Theory]
    [InlineData("Menu.Title", "Menu title")]
    [InlineData("Menu.Title.Long", "Menu title")] // pieces after the second are ignored
    [InlineData("Menu", null)]
    [InlineData("Menu.Missing", null)]
    [InlineData("Nowhere.Title", null)]
    [InlineData("", null)]
    public void Full_keys_are_split_into_group_and_entry(string key, string? expected) =>
        Assert.Equal(expected, Load(Sample, out _)[key]);

    [Theory]
    [InlineData("utf-16le")]
    [InlineData("utf-16be")]
    [InlineData("utf-8-bom")]
    public void A_byte_order_mark_names_the_encoding(string name)
    {
        Encoding enc = name switch
        {
            "utf-16le" => new UnicodeEncoding(false, true),
            "utf-16be" => new UnicodeEncoding(true, true),
            _ => new UTF8Encoding(true),
        };
        // The declaration's utf-8 would contradict the UTF-16 bytes. With the attribute removed,
        // the mark alone tells the reader the encoding, and the umlauts show whether it was
        // understood.
        var t = Load(Sample.Replace("encoding=\"utf-8\"", ""), out bool ok, enc);
        Assert.True(ok);
        Assert.Equal("äöü", t.usedCharacters);
    }

    [Theory]
    [InlineData("<sprache id=\"de\"><Default><A>x</A></Default></sprache>", "root")]
    [InlineData("<language id=\"de\"><Default><A>x</A></Default><Default><B>y</B></Default></language>", "duplicate group Default")]
    [InlineData("<language id=\"de\"><Default><A>x</A><A>y</A></Default></language>", "duplicate key Default.A")]
    [InlineData("<language id=\"de\"><Default><A>x</Default></language>", "not a readable")]
    [InlineData("", "not a readable")]
    public void A_broken_file_fails_to_load_and_leaves_the_table_empty(string xml, string logged)
    {
        using var run = new AppRun(loadScenes: false);
        // A good file is loaded first, so the empty table afterwards shows that a failed load
        // drops the old entries and does not leave them in place.
        var t = Load(Sample, out _);
        Assert.False(t.LoadFromText(Encoding.UTF8.GetBytes(xml)));
        Assert.Empty(t.locaGroup);
        Assert.Null(t["Default.KILOBYTE"]);
        Assert.Contains(Brennik.Engine.Logging.Log.Snapshot(), e => e.Message.Contains(logged));
    }

    [Fact]
    public void Document_types_are_refused_so_entities_never_expand()
    {
        using var run = new AppRun(loadScenes: false);
        // If expanded, b would give ten times the ten characters of a, 100 in all. The whole file
        // must be refused and the key stay unknown.
        string xml = """
            <?xml version="1.0"?>
            <!DOCTYPE language [ <!ENTITY a "aaaaaaaaaa"> <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"> ]>
            <language id="de"><Default><A>&b;</A></Default></language>
            """;
        var t = new Table();
        Assert.False(t.LoadFromText(Encoding.UTF8.GetBytes(xml)));
        Assert.Null(t["Default.A"]);
    }
}
