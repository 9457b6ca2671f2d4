/*
 * Feeds list texts from fixtures, literals and saved files through PackageList.SetData and Init,
 * then checks the catalogue, the saved copy, the log and the data folder. SetData takes a server
 * list, while Init reads the saved copy for the current locale. Expected packages use the one-line
 * form of CatalogueScope.Dump: id, section in brackets, title, prio, then each part with its files
 * as type, name, size and two checksums. PackageList is static, so each test opens a
 * CatalogueScope before touching it.
 */
using System.Text;
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

public class ListFormatTests
{
    /// <summary>
    /// The expected rows show what fills the gaps of older lists. Before 20100 both checksums are
    /// equal and prio is 0, before 10100 the section is empty, and before 10003 the part title is
    /// empty as well.
    /// </summary>
    public static TheoryData<string, int, string[]> Versions => new()
    {
        { "loca_20100.txt", 20100, new[] {
            "mill_valley [family] Mühlental prio 5 / Grundspiel: icon icon.png 1200 i1= i2=; loca loca_de.xml 300 l1= l2=; loca features.xml 90 f1= f2=; pdf rules_de.pdf 9000 p1= p2=; / Die Flussmühle: pdf river_de.pdf 5000 r1= r2=;",
            "comet_chase [strategy] Kometenjagd prio 0 / Grundspiel: icon icon.png 1100 c1= c2=; linkToManual manual_de 0 m1= m2=;" } },
        { "loca_10100.txt", 10100, new[] {
            "mill_valley [family] Mühlental prio 0 / Grundspiel: icon icon.png 1200 i1= i1=; pdf rules_de.pdf 9000 p1= p1=; / Die Flussmühle: pdf river_de.pdf 5000 r1= r1=;" } },
        { "loca_10003.txt", 10003, new[] {
            "mill_valley [] Mühlental prio 0 / Grundspiel: icon icon.png 1200 i1= i1=; loca loca_de.xml 300 l1= l1=;" } },
        { "loca_10002.txt", 10002, new[] {
            "mill_valley [] Mühlental prio 0 / : icon icon.png 1200 i1= i1=; loca loca_de.xml 300 l1= l1=;" } },
        { "loca_10001.txt", 10001, new[] {
            "mill_valley [] Mühlental prio 0 / : icon icon.png 1200 i1= i1=; loca loca_de.xml 300 l1= l1=;" } },
    };

    [Theory, MemberData(nameof(Versions))]
    public void Every_list_version_reads_into_the_same_model(string fixture, int version, string[] expected)
    {
        using var scope = new CatalogueScope();
        PackageList.SetData(CatalogueScope.Fixture(fixture), ListType.loca);

        Assert.Equal(version, PackageList.lastListVersion);
        Assert.Equal(expected, PackageList.packages.Select(CatalogueScope.Dump));
        // Packages first met in a server list are new; those read back from a saved copy are not,
        // as the saved copy test checks.
        Assert.All(PackageList.packages, p => Assert.True(p.isNew));
    }

    [Fact]
    public void Saved_line_ends_each_file_group_with_a_bar_and_writes_prio_zero()
    {
        using var scope = new CatalogueScope();
        PackageList.SetData(CatalogueScope.Fixture("loca_20100.txt"), ListType.loca);

        // "0|1¬2" reads as prio 0, one part, then a part with two files. Each file is five fields
        // (type, name, size, two sums), each closed by a bar, so the line ends in one too.
        Assert.Equal("comet_chase|strategy|Kometenjagd|0|1¬2|Grundspiel|icon|icon.png|1100|c1=|c2=|linkToManual|manual_de|0|m1=|m2=|",
            PackageList.GetPackage("comet_chase")!.GetSaveData());
    }

    [Fact]
    public void Saved_copy_has_a_byte_order_mark_and_reads_back_as_the_same_catalogue()
    {
        using var scope = new CatalogueScope();
        PackageList.SetData(CatalogueScope.Fixture("loca_20100.txt"), ListType.loca);
        // Completing the update with the bundle list is what writes the saved copy; the test reads
        // the file without calling Save.
        PackageList.SetData(CatalogueScope.Fixture("bundles_20100.txt"), ListType.bundles);
        var before = PackageList.packages.Select(CatalogueScope.Dump).ToList();

        byte[] bytes = File.ReadAllBytes(Path.Combine(scope.DataFolder, "brennik_de_android.sav3"));
        // FF FE marks UTF-16 in little-endian order. GetString would keep the mark as a character,
        // so decoding starts at byte 2.
        Assert.Equal(new byte[] { 0xFF, 0xFE }, bytes.Take(2));
        string text = Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2);
        // The header's fourth field, "escaped", tells the reader that the fields below carry
        // escapes. Section lines come before the packages that refer to them.
        Assert.StartsWith("|20100|de|escaped\nfamily|Familienspiele\nstrategy|Strategie\n", text);
        Assert.EndsWith("\n", text);

        // Init loads from disk, so the comparison below tests the file and not what was still in
        // memory.
        PackageList.Init(true);
        Assert.Equal(before, PackageList.packages.Select(CatalogueScope.Dump));
        Assert.All(PackageList.packages, p => Assert.False(p.isNew));
        Assert.Equal(new[] { "family", "strategy" }, PackageList.sections.Select(s => s.id));
    }

    [Fact]
    public void A_byte_order_mark_in_server_text_stays_in_the_ignored_header_field()
    {
        using var scope = new CatalogueScope();
        byte[] withMark = File.ReadAllBytes(CatalogueScope.FixturePath("saved_bom.sav3"));
        // Decoding the whole array keeps the mark as the first character. The header starts with a
        // bar, so the mark lands in the field before it and the version is still found in the
        // second field.
        string text = Encoding.Unicode.GetString(withMark);
        Assert.Equal('\uFEFF', text[0]);

        PackageList.SetData(text, ListType.loca);

        Assert.Equal(20100, PackageList.lastListVersion);
        Assert.Equal("Mühlental", PackageList.GetPackage("mill_valley")!.title);
    }

    [Fact]
    public void Carriage_returns_are_dropped_and_short_or_barless_lines_skipped()
    {
        using var scope = new CatalogueScope();
        // The empty line, "x" and "no bars here" must vanish without disturbing their neighbours.
        // In the last line "1|1¬1" is prio 1, one part, one file, and the \r at its end must not
        // become part of a field.
        string text = "|20100|de\r\nfamily|Familie\r\n\r\nx\r\nno bars here\r\nsolo|family|Solo|1|1¬1|Teil|icon|icon.png|4|a=|b=|\r\n";
        PackageList.SetData(text, ListType.loca);

        Assert.Equal(new[] { "solo [family] Solo prio 1 / Teil: icon icon.png 4 a= b=;" }, PackageList.packages.Select(CatalogueScope.Dump));
    }

    [Fact]
    public void Hostile_and_malformed_lines_are_skipped_with_an_error_and_touch_no_outside_file()
    {
        using var scope = new CatalogueScope();
        // A sibling of the data folder, where a file name that climbs one folder up would lead.
        // Its absence is checked first, or the check at the end would prove nothing.
        string outside = Path.Combine(Path.GetDirectoryName(scope.DataFolder)!, "outside.png");
        Assert.False(File.Exists(outside));

        PackageList.SetData(CatalogueScope.Fixture("hostile_20100.txt"), ListType.loca);
        // The bundle list completes the update, so the stage that deletes files and writes the
        // saved copy also runs on what the bad lines left behind.
        PackageList.SetData("|20100|de\nfamily|Familienspiele\n", ListType.bundles);

        // A bad file entry costs only that entry; a line whose shape or id is bad is refused whole.
        Assert.Equal(new[]
        {
            "up_one [family] Up prio 0 / Grundspiel:", "nested [family] Nested prio 0 / Grundspiel:", "rooted [family] Rooted prio 0 / Grundspiel:",
            "bad_size [family] Size prio 0 / Grundspiel:", "negative_size [family] Size prio 0 / Grundspiel:",
            "survivor [family] Überlebt prio 1 / Grundspiel: icon icon.png 10 a= a=;",
        }, PackageList.packages.Select(CatalogueScope.Dump));
        var errors = Brennik.Engine.Logging.Log.Snapshot().Where(e => e.Level == Brennik.Engine.Logging.LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(12, errors.Count(m => m.Contains("skipped", StringComparison.Ordinal)));
        Assert.Contains("odd.png type = undef!", errors);
        Assert.False(File.Exists(outside));
        // Just the saved copy may have appeared in the data folder; settings.json is filtered out
        // because it does not come from the list.
        Assert.Equal(new[] { "brennik_de_android.sav3" }, Directory.GetFileSystemEntries(scope.DataFolder).Select(Path.GetFileName).Where(n => n != "settings.json"));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("|20100|de", "one line")]
    [InlineData("<html>\n<body>oops</body>\n", "header without version")]
    [InlineData("|abc|de\nmill_valley|family|X|0|0\n", "version not a number")]
    public void Text_that_is_not_a_list_is_reported_as_empty(string text, string why)
    {
        using var scope = new CatalogueScope();
        PackageList.SetData(text, ListType.loca);

        // Exactly one report is expected. The text in why has no part in the run; it names the
        // case when an assertion fails.
        Assert.True(scope.Reports.SequenceEqual(new[] { (true, false) }), why);
        Assert.True(CatalogueScope.Logged("PackageList.SetData(loca) - empty!"), why);
        Assert.Empty(PackageList.packages);
    }

    [Fact]
    public void Old_saved_list_is_read_once_then_deleted_and_the_next_save_writes_the_new_name()
    {
        using var scope = new CatalogueScope();
        File.Copy(CatalogueScope.FixturePath("old_list.sav2"), Path.Combine(scope.DataFolder, "brennik_de_android.sav2"));
        File.Copy(CatalogueScope.FixturePath("saved_bom.sav3"), Path.Combine(scope.DataFolder, "brennik_de_android.sav3"));

        // With both files present the .sav2 wins: the result is old_game, not the mill_valley that
        // saved_bom.sav3 holds.
        PackageList.Init(true);

        Assert.Equal(new[] { "old_game" }, PackageList.packages.Select(p => p.id));
        Assert.False(File.Exists(Path.Combine(scope.DataFolder, "brennik_de_android.sav2")));
        PackageList.Save();
        // The .sav2 is gone by now, so old_game can come only from the .sav3, whose former content
        // Save replaced.
        PackageList.Init(true);
        Assert.Equal(new[] { "old_game" }, PackageList.packages.Select(p => p.id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_old_saved_list_survives_a_run_that_ends_before_the_next_save(bool readable)
    {
        using var scope = new CatalogueScope();
        string old = Path.Combine(scope.DataFolder, "brennik_de_android.sav2");
        if (readable) File.Copy(CatalogueScope.FixturePath("old_list.sav2"), old);
        else File.WriteAllText(old, "<html>not a list</html>", Encoding.Unicode);
        File.Copy(CatalogueScope.FixturePath("saved_bom.sav3"), Path.Combine(scope.DataFolder, "brennik_de_android.sav3"));

        // The first Init has to put a readable old list under the new name itself, because it
        // removes the .sav2 and no Save follows. Otherwise the second Init would find mill_valley
        // again.
        PackageList.Init(true);
        // Nothing saves before this run ends; the next one reads what is on disk.
        PackageList.Init(true);

        // The old file goes in both cases, so a refused one is not tried again at each start.
        Assert.False(File.Exists(old));
        // A refused old list leaves the saved copy that was there.
        Assert.Equal(readable ? new[] { "old_game" } : new[] { "mill_valley" }, PackageList.packages.Select(p => p.id));
    }

    [Fact]
    public void The_names_follow_the_locale()
    {
        using var scope = new CatalogueScope("en");
        PackageList.Init(true);
        Assert.Equal("brennik_en_android.sav3", PackageList.FileName);
        Assert.Equal("brennik_loca_en_android.sav3", PackageList.FileNameLoca);
        Assert.Equal("brennik_bundles_en_android.sav3", PackageList.FileNameBundles);
        // The path is logged although the test put no saved list in the folder.
        Assert.True(CatalogueScope.Logged("Load list from: " + Path.Combine(scope.DataFolder, "brennik_en_android.sav3")));
    }
}
