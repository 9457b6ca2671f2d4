/*
 * Feeds damaged lists to PackageList and PackageData through the Mutations generators and Fuzz,
 * which gives each case a time limit. PackageList is static, so the list tests rebuild a known
 * catalogue first, snapshot the disk, merge the damaged text, and then compare the disk, the names
 * and the catalogue. Sandbox supplies the folders, the fixtures and the good lists. The remaining
 * tests parse single lines, compare the saved copy after a restart, replay fixed inputs and refuse
 * reserved ids.
 */
using System.Text;
using Brennik.App.Content;
using Brennik.Engine.Logging;
using CsCheck;

namespace Brennik.App.Tests.Robustness;

/// <summary>
/// Damaged server lists and list lines: nothing throws, nothing outside the data folder changes, a list
/// refused as a whole changes nothing on disk, and the good lists merged afterwards give the same
/// catalogue as on a fresh start.
/// </summary>
public class ListFuzzTests
{
    /// <summary>
    /// The characters that give a list its structure: '\n' ends a line, '|' ends a field, and '¬'
    /// stands inside a field, as in "1¬2".
    /// </summary>
    static readonly char[] ListSeparators = { '|', '¬', '\n' };

    /// <summary>
    /// Several fixtures are also read as a type other than the one their name suggests, so a list
    /// sent to the wrong place is covered. Each row has its own seed and so draws its own inputs.
    /// </summary>
    public static TheoryData<string, ListType, ulong> Lists => new()
    {
        { "loca_20100.txt", ListType.loca, 11 },
        { "loca_20100.txt", ListType.bundles, 12 },
        { "loca_20100.txt", ListType.saved, 13 },
        { "bundles_20100.txt", ListType.bundles, 14 },
        { "bundles_20100.txt", ListType.loca, 15 },
        { "hostile_20100.txt", ListType.loca, 16 },
        { "hostile_20100.txt", ListType.bundles, 17 },
        { "loca_10001.txt", ListType.loca, 18 },
        { "loca_10002.txt", ListType.loca, 19 },
        { "loca_10003.txt", ListType.loca, 20 },
        { "loca_10100.txt", ListType.loca, 21 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_damaged_list_is_merged_or_refused_safely_and_the_good_lists_still_work(string fixture, ListType type, ulong seed)
    {
        using var box = new Sandbox();
        // Taken before any damage, as the reference that each case must get back to.
        string[] expected = FreshCatalogue(box);
        var damaged = Gen.OneOf(Mutations.Mutate(Sandbox.Fixture(fixture), ListSeparators), Mutations.MutateMany(Sandbox.Fixture(fixture), ListSeparators, 6));

        Fuzz.Sample(damaged, seed, 60, text =>
        {
            // PackageList keeps its state between cases, so without this restart the damage of one
            // case would leak into the next, and a failure could not be repeated from its input
            // alone.
            StartWithGoodCatalogue(box);
            // Snapshots come after the restart, because the restart itself deletes the saved copy
            // and puts files in the data folder.
            var outside = box.Outside();
            var inside = box.Inside();
            // Without this, a refusal logged by an earlier case would hold an accepted list to the
            // "changes nothing" check below.
            Log.ClearCapture();

            PackageList.SetData(text, type);

            Fuzz.AssertSameTree(outside, box.Outside(), () => "outside the data folder");
            // The log message is the sign that the whole list was refused. A merged list may
            // change the data folder, so only a refused one is compared.
            if (Log.Snapshot().Any(e => e.Message.Contains("- not a package list", StringComparison.Ordinal)))
                Fuzz.AssertSameTree(inside, box.Inside(), () => "a refused list changed the data folder");
            AssertOnlyPlainNames();

            // No restart here: the good lists go on top of whatever the damaged one left, and must
            // still give the reference catalogue.
            Sandbox.ApplyGoodLists();
            Sandbox.AssertCatalogue(expected);
        });
    }

    /// <summary>
    /// The version is passed in separately from the line, so each run reads lines of all fixtures
    /// under one version, including versions that no fixture name carries, such as 1, int.MaxValue
    /// and -3.
    /// </summary>
    [Theory]
    [InlineData(20100, 31ul)]
    [InlineData(10100, 32ul)]
    [InlineData(10003, 33ul)]
    [InlineData(10002, 34ul)]
    [InlineData(10001, 35ul)]
    [InlineData(1, 36ul)]
    [InlineData(int.MaxValue, 37ul)]
    [InlineData(-3, 38ul)]
    public void A_damaged_package_line_is_read_or_refused_in_any_form(int version, ulong seed)
    {
        using var box = new Sandbox();
        // Skip(1) drops each list's header line, and the filter drops blank lines and others
        // without a field separator, leaving single lines to damage.
        string[] lines = new[] { "loca_20100.txt", "bundles_20100.txt", "loca_10001.txt", "loca_10002.txt", "loca_10003.txt", "loca_10100.txt", "hostile_20100.txt" }
            .SelectMany(f => Sandbox.Fixture(f).Replace("\r", "").Split('\n').Skip(1)).Where(l => l.Contains('|')).ToArray();
        var damaged = Gen.Int[0, lines.Length - 1].SelectMany(i => Mutations.MutateMany(lines[i], ListSeparators, 4));
        var outside = box.Outside();

        Fuzz.Sample(Gen.Select(damaged, Gen.Int[0, 2]), seed, 300, t =>
        {
            var package = new PackageData();
            // A refused line may leave the package half filled, so names are checked only when
            // SetData answers true. They must be plain because the id names a folder and the
            // filename a file in it.
            if (package.SetData(t.Item1, (ListType)t.Item2, version))
            {
                Assert.True(PathSegment.IsPlain(package.id), package.id);
                foreach (var r in package.parts.SelectMany(p => p.resources)) Assert.True(PathSegment.IsPlain(r.filename), r.filename);
            }
        }, t => Fuzz.Escape(t.Item1) + " as " + (ListType)t.Item2);

        Fuzz.AssertSameTree(outside, box.Outside(), () => "outside the data folder");
    }

    /// <summary>
    /// The kit's lists are UTF-16. GetString does not strip a byte order mark, so one at the start
    /// of the file would reach SetData as a character.
    /// </summary>
    static string KitList(string name) => Encoding.Unicode.GetString(File.ReadAllBytes(Path.Combine(Sandbox.OwnFixtureFolder(), name)));

    static void ApplyKitLists()
    {
        PackageList.SetData(KitList("kit_loca_de.sav3"), ListType.loca);
        PackageList.SetData(KitList("kit_bundles_de.sav3"), ListType.bundles);
    }

    [Theory]
    [InlineData("kit_loca_de.sav3", ListType.loca, 71ul)]
    [InlineData("kit_bundles_de.sav3", ListType.bundles, 72ul)]
    public void A_damaged_answer_of_the_server_is_merged_or_refused_safely(string list, ListType type, ulong seed)
    {
        using var box = new Sandbox();
        // The same restart as StartWithGoodCatalogue, but on the kit's lists. The saved copy goes
        // before Init so that nothing is read back, and the icon is put in place before the lists
        // so that the merge can find it on disk.
        void Fresh()
        {
            File.Delete(box.SavedCopy);
            PackageList.ResetState();
            PackageList.localeSource = () => "de";
            PackageList.Init(false);
            box.PutFile("brennik_mill_valley", "icon.png");
            ApplyKitLists();
        }
        Fresh();
        string[] expected = Sandbox.Catalogue();
        string text = KitList(list);
        // The unchanged text is one of the choices, so damage to the bytes is also tried alone,
        // without damage to the text first.
        var answers = Mutations.AsDamagedBytes(Gen.OneOf(Gen.Const(text), Mutations.MutateMany(text, ListSeparators, 4)));

        Fuzz.Sample(answers, seed, 60, body =>
        {
            Fresh();
            var outside = box.Outside();
            var inside = box.Inside();
            Log.ClearCapture();

            // As the update hands the answer over.
            PackageList.SetData(Encoding.Unicode.GetString(body), type);

            Fuzz.AssertSameTree(outside, box.Outside(), () => "outside the data folder");
            if (Log.Snapshot().Any(e => e.Message.Contains("- not a package list", StringComparison.Ordinal)))
                Fuzz.AssertSameTree(inside, box.Inside(), () => "a refused list changed the data folder");
            AssertOnlyPlainNames();
            // Both lists are applied again, whichever of them was damaged, since the reference was
            // built from the two together.
            ApplyKitLists();
            Sandbox.AssertCatalogue(expected);
        });
    }

    /// <summary>What the saved copy must carry over a restart: the catalogue without the files' states.</summary>
    static string[] Saved() => PackageList.packages.Select(p =>
            p.id + "|" + p.section + "|" + p.title + "|" + p.prio + string.Concat(p.parts.Select(part =>
                " / " + part.title + ": " + string.Join("; ", part.resources.Select(r => r.type + " " + r.filename + " " + r.checksum2)))))
        .Concat(PackageList.sections.Select(s => "section " + s.id + "|" + s.title + ": " + string.Join(",", s.packages.Select(p => p.id))))
        .ToArray();

    [Theory]
    [InlineData("loca_20100.txt", 81ul)]
    [InlineData("hostile_20100.txt", 82ul)]
    [InlineData("loca_10002.txt", 83ul)]
    public void Whatever_a_damaged_catalogue_list_brings_the_saved_copy_reads_back_the_same(string fixture, ulong seed)
    {
        using var box = new Sandbox();
        var damaged = Mutations.MutateMany(Sandbox.Fixture(fixture), ListSeparators, 6);

        Fuzz.Sample(damaged, seed, 60, text =>
        {
            StartWithGoodCatalogue(box);
            PackageList.SetData(text, ListType.loca);
            PackageList.SetData(Sandbox.Fixture("bundles_20100.txt"), ListType.bundles);
            // Taken before the reset, while the merged catalogue is still in memory. A good
            // bundles list has followed the damaged one, so the copy must hold the result of both
            // merges.
            string[] merged = Saved();

            // A restart that, unlike StartWithGoodCatalogue, keeps the saved copy: after the
            // reset, what Init reads from that file is all the catalogue has.
            PackageList.ResetState();
            PackageList.localeSource = () => "de";
            PackageList.Init(false);

            Assert.Equal(merged, Saved());
        });
    }

    /// <summary>Inputs that once broke the merge or the catalogue after it.</summary>
    public static TheoryData<string, ListType> Regressions => new()
    {
        { "|20100|de\nfamily|F\nx|family|X|0|1¬1|G|icon|icon.png|10|a=|a=|", ListType.loca },
        // A newer icon announced, then the version on disk named again: the icon stayed old and was fetched for nothing.
        { "|10001|de\nmill_valley|Mühlental|icon.png|1200|i", ListType.loca },
        // A file that becomes a link kept the state of a missing file, a download that can never happen.
        { "|20100|de\ncomet_chase|strategy|K||1¬2|G|icon|icon.png|1100|c1=|c2=|pdf|manual_de|0|m1=|m2=|", ListType.loca },
        // The same for a link, which can never be fetched: its game lost the start button for good.
        { "|20100|de\ncomet_chase|strategy|K||1¬2|G|icon|icon.png|1100|c1=|c2=|linkToManual|manual_de|0|other=|m2=|", ListType.bundles },
    };

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Inputs_that_once_broke_the_merge_are_handled(string text, ListType type)
    {
        using var box = new Sandbox();
        string[] expected = FreshCatalogue(box);
        // FreshCatalogue has already merged the good lists; starting again gives the input the
        // same starting state as the random cases get.
        StartWithGoodCatalogue(box);
        var outside = box.Outside();

        Fuzz.Within(() => PackageList.SetData(text, type), () => Fuzz.Escape(text));
        Fuzz.AssertSameTree(outside, box.Outside(), () => "outside the data folder");
        Sandbox.ApplyGoodLists();
        Sandbox.AssertCatalogue(expected);
    }

    /// <summary>
    /// "Settings.JSON" and "Content-Cache" are here because changing the case of a reserved name
    /// must not get it through.
    /// </summary>
    [Theory]
    [InlineData("brennik_de_android.sav3.tmp")]
    [InlineData("brennik_de_android.sav3")]
    [InlineData("brennik_de_android.sav2")]
    [InlineData("settings.json")]
    [InlineData("analytics.jsonl")]
    [InlineData("Settings.JSON")]
    [InlineData("settings.json.tmp")]
    [InlineData("log.txt")]
    [InlineData("log.old.txt")]
    [InlineData("content-cache")]
    [InlineData("Content-Cache")]
    [InlineData(".downloads")]
    [InlineData("news")]
    [InlineData("news_de")]
    public void A_package_named_like_one_of_the_apps_own_files_is_refused(string id)
    {
        using var box = new Sandbox();
        string list = "|20100|de\nfamily|F\n" + id + "|family|X|0|1¬1|G|icon|icon.png|10|a=|a=|\nmill_valley|family|M|0|1¬1|G|icon|icon.png|10|a=|a=|";

        PackageList.SetData(list, ListType.loca);
        PackageList.SetData(list, ListType.bundles);

        // Its first download would have made a folder of that name, and the file could never be written again.
        Assert.Equal(["mill_valley"], PackageList.packages.Select(p => p.id));
        Assert.Contains(Log.Snapshot(), e => e.Message.StartsWith("PackageList.SetData(loca): line 2 skipped (the id ", StringComparison.Ordinal));
        Assert.True(File.Exists(box.SavedCopy));
    }

    /// <summary>
    /// Looks at the whole catalogue, not only at what the last list brought, so a bad name from an
    /// earlier merge would show here too.
    /// </summary>
    static void AssertOnlyPlainNames()
    {
        foreach (var p in PackageList.packages)
        {
            Assert.True(PathSegment.IsPlain(p.id), "id " + Fuzz.Escape(p.id));
            foreach (var r in p.parts.SelectMany(part => part.resources)) Assert.True(PathSegment.IsPlain(r.filename), "file " + Fuzz.Escape(r.filename));
        }
    }

    /// <summary>A fresh start on the good lists with a downloaded icon on disk.</summary>
    static void StartWithGoodCatalogue(Sandbox box)
    {
        // Deleted before Init, or the catalogue of the case before would be read back in.
        File.Delete(box.SavedCopy);
        PackageList.ResetState();
        PackageList.localeSource = () => "de";
        PackageList.Init(false);
        // The icon must lie on disk before the lists are merged, so that they meet a package with
        // a file already there.
        box.PutFile("mill_valley", "icon.png");
        Sandbox.ApplyGoodLists();
    }

    /// <summary>
    /// Leaves the sandbox started on the good lists, so callers that need a clean state must start
    /// it again.
    /// </summary>
    static string[] FreshCatalogue(Sandbox box)
    {
        StartWithGoodCatalogue(box);
        return Sandbox.Catalogue();
    }
}
