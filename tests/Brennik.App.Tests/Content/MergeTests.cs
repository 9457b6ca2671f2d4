/*
 * Checks how server and saved lists are merged into the static PackageList and what that does to
 * the files in the data folder. A test opens a CatalogueScope, usually puts files in place, merges
 * a catalogue-text list and then a bundle list, and reads back packages, files, the saved copy and
 * the scope's (server, success) reports. The order of the two lists matters, since files of
 * dropped packages go only with the bundle list. A second class drives UpdateList, with its online
 * check, its worker and the hand-over of the result.
 */
using System.Text;
using Brennik.App.Content;

namespace Brennik.App.Tests.Content;

public class MergeTests
{
    /// <summary>
    /// Header and two sections without packages. The closing newline lets a test append package
    /// lines directly.
    /// </summary>
    const string Loca = "|20100|de\nfamily|Familienspiele\nstrategy|Strategie\n";

    /// <summary>
    /// Drops the lines that start with the id and its separator. Matching the "|" too keeps a
    /// package whose id merely begins with the same letters.
    /// </summary>
    static string LocaWithout(string id) =>
        string.Join("\n", CatalogueScope.Fixture("loca_20100.txt").Split('\n').Where(l => !l.StartsWith(id + "|", StringComparison.Ordinal)));

    /// <summary>
    /// Merges in the order an update needs: the catalogue text first, then the bundles, which
    /// complete the pair and let dropped files be deleted.
    /// </summary>
    static void Merge(string loca, string bundles)
    {
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
    }

    /// <summary>
    /// Gives the starting point of most tests here: two known packages whose files are all on disk.
    /// The files are put there with their checksums before the merge, so that the merge finds them.
    /// The reports are cleared last, so a test sees only those its own lists cause.
    /// </summary>
    static CatalogueScope MergedWithFiles()
    {
        var scope = new CatalogueScope();
        scope.PutVerified("mill_valley", "icon.png", "i2=");
        scope.PutVerified("mill_valley", "rules_de.pdf", "p2=");
        scope.PutVerified("mill_valley", "river_de.pdf", "r2=");
        scope.PutVerified("mill_valley", "mill_valley_scene", "s2=");
        scope.PutVerified("comet_chase", "icon.png", "c2=");
        scope.PutVerified("comet_chase", "comet_chase_scene", "t2=");
        Merge(CatalogueScope.Fixture("loca_20100.txt"), CatalogueScope.Fixture("bundles_20100.txt"));
        scope.Reports.Clear();
        return scope;
    }

    [Fact]
    public void Dropped_package_keeps_its_files_until_the_bundle_list_then_loses_them_and_leaves_the_saved_copy()
    {
        using var scope = MergedWithFiles();

        // After the first list the game has already left its section, but its files are still
        // there and nothing has been reported. Deleting at this point would lose them if the
        // second list then failed.
        PackageList.SetData(LocaWithout("comet_chase"), ListType.loca);
        Assert.True(scope.HasFile("comet_chase", "icon.png"));
        Assert.Empty(PackageList.GetSection("strategy")!.packages);
        Assert.Empty(scope.Reports);

        // The replacement also changes the scene name, so neither list mentions comet_chase any
        // more and the pair agrees that it is gone.
        PackageList.SetData(CatalogueScope.Fixture("bundles_20100.txt").Replace("comet_chase", "gone_elsewhere"), ListType.bundles);

        Assert.Null(PackageList.GetPackage("comet_chase"));
        Assert.False(Directory.Exists(Path.Combine(scope.DataFolder, "comet_chase")));
        Assert.True(scope.HasFile("mill_valley", "icon.png"));
        // The two lists together give one report, sent with the second.
        Assert.Equal(new[] { (true, true) }, scope.Reports);
        string saved = File.ReadAllText(Path.Combine(scope.DataFolder, "brennik_de_android.sav3"), Encoding.Unicode);
        Assert.DoesNotContain("comet_chase", saved);
    }

    /// <summary>
    /// Each pair is a piece of the good list and its damaged form: a name with a colon and spaces,
    /// a name that climbs out of the folder, a size of 2^64 - 1, and a line whose "¬" comes too
    /// early, which leaves three fields before it instead of five.
    /// </summary>
    public static TheoryData<string, string> DamagedLines => new()
    {
        // what the catalogue-text list does to mill_valley's line, and why it must cost nothing
        { "|pdf|rules_de.pdf|9000|p1=|p2=|", "|pdf|Teil 2: Regeln.pdf|9000|p1=|p2=|" },
        { "|pdf|rules_de.pdf|9000|p1=|p2=|", "|pdf|../rules_de.pdf|9000|p1=|p2=|" },
        { "|pdf|rules_de.pdf|9000|p1=|p2=|", "|pdf|rules_de.pdf|18446744073709551615|p1=|p2=|" },
        { "mill_valley|family|Mühlental|5|2", "mill_valley|family|Mühlental¬5|2" },
    };

    /// <summary>
    /// Damage is contained at the smallest level that can be skipped: a bad file entry leaves the
    /// other entries of its line, and a bad line leaves the package as it was known. In the last
    /// case the whole text line is lost, yet mill_valley and its files remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedLines))]
    public void A_damaged_entry_or_line_costs_only_itself_and_the_files_already_there_stay(string good, string bad)
    {
        using var scope = MergedWithFiles();
        string loca = CatalogueScope.Fixture("loca_20100.txt");
        // Replace does nothing when the text is absent, so without this check a changed fixture
        // would turn the test into a merge of an undamaged list.
        Assert.Contains(good, loca);

        Merge(loca.Replace(good, bad), CatalogueScope.Fixture("bundles_20100.txt"));

        var mill = PackageList.GetPackage("mill_valley");
        Assert.NotNull(mill);
        // rules_de.pdf is left out, because it is the very entry that three of the four cases
        // damage.
        foreach (var file in new[] { "icon.png", "river_de.pdf", "mill_valley_scene" }) Assert.True(scope.HasFile("mill_valley", file), file);
        Assert.Equal(ResourceState.ready, mill.parts[1].FindResource("river_de.pdf")!.state);
        Assert.Contains(Brennik.Engine.Logging.Log.Snapshot(), e => e.Level == Brennik.Engine.Logging.LogLevel.Error && e.Message.Contains("skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The lists have a valid header but yield no package: the first is bare, the second has only a
    /// section, and the third names ids that cannot be folder names, ".." and one with a backslash.
    /// Taken at their word they would drop both known games and delete their files, so the list is
    /// refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("|20100|de\n")]
    [InlineData("|20100|de\nfamily|Familienspiele\n")]
    [InlineData("|20100|de\nfamily|Familienspiele\n..|family|X|0|0\nback\\slash|family|X|0|0\n")]
    public void A_catalogue_list_that_names_no_package_while_games_are_known_is_refused_and_deletes_nothing(string list)
    {
        using var scope = MergedWithFiles();
        string savedPath = Path.Combine(scope.DataFolder, "brennik_de_android.sav3");
        // Read before the merge, to be compared by length with the saved copy afterwards.
        byte[] saved = File.ReadAllBytes(savedPath);

        Merge(list, CatalogueScope.Fixture("bundles_20100.txt"));

        Assert.Equal(new[] { "mill_valley", "comet_chase" }, PackageList.packages.Select(p => p.id));
        Assert.True(scope.HasFile("mill_valley", "rules_de.pdf"));
        Assert.True(scope.HasFile("comet_chase", "comet_chase_scene"));
        // The refusal of the catalogue text is the first report; what the bundle list reports
        // after it is not checked here.
        Assert.Equal((true, false), scope.Reports[0]);
        Assert.Equal(saved.Length, File.ReadAllBytes(savedPath).Length);
    }

    /// <summary>
    /// Covers the half-finished update: the first list drops comet_chase and the second is empty.
    /// The section lists follow the good list, but deletion waits for a bundle list that succeeds,
    /// so the dropped game's files survive. The pair gives a single report of failure.
    /// </summary>
    [Fact]
    public void A_failing_bundle_list_after_a_good_catalogue_list_keeps_sections_and_files()
    {
        using var scope = MergedWithFiles();

        PackageList.SetData(LocaWithout("comet_chase"), ListType.loca);
        PackageList.SetData("", ListType.bundles);

        Assert.Equal(new[] { "mill_valley" }, PackageList.GetSection("family")!.packages.Select(p => p.id));
        Assert.True(scope.HasFile("comet_chase", "icon.png"));
        Assert.True(scope.HasFile("mill_valley", "mill_valley_scene"));
        Assert.Equal(new[] { (true, false) }, scope.Reports);
        Assert.True(CatalogueScope.Logged("PackageList.SetData(bundles) - empty!"));
    }

    /// <summary>
    /// When the first list fails, the packages known before stay, and the bundle list is merged
    /// onto them and reported on its own: first (true, false), then (true, true).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("junk_page.html")]
    public void A_failed_or_junk_catalogue_list_deletes_nothing_and_the_bundle_list_still_applies(string fixture)
    {
        using var scope = MergedWithFiles();
        // The page's bytes are decoded as UTF-16, the encoding the lists are served in, so the
        // merge gets what a wrong answer from a server would give it.
        string text = fixture.Length == 0 ? "" : Encoding.Unicode.GetString(File.ReadAllBytes(CatalogueScope.FixturePath(fixture)));

        Merge(text, CatalogueScope.Fixture("bundles_20100.txt"));

        Assert.Equal(new[] { "mill_valley", "comet_chase" }, PackageList.packages.Select(p => p.id));
        Assert.True(scope.HasFile("comet_chase", "icon.png"));
        Assert.True(scope.HasFile("mill_valley", "rules_de.pdf"));
        Assert.Equal(new[] { (true, false), (true, true) }, scope.Reports);
        // The title comes from the earlier merge; a bundle list that is applied alone must not
        // blank it.
        Assert.Equal("Kometenjagd", PackageList.GetPackage("comet_chase")!.title);
    }

    /// <summary>
    /// Both parts keep their files in the one package folder, so a file may be deleted only when no
    /// part lists it. rules_de.pdf leaves the first part but is named in the second and stays;
    /// river_de.pdf is named in neither and goes.
    /// </summary>
    [Fact]
    public void Unlisted_file_is_deleted_and_a_file_moved_to_another_part_keeps_its_copy()
    {
        using var scope = MergedWithFiles();
        // The number after the first "¬" falls from 4 to 3 because the first part gives up one
        // file. The second part keeps its 1, as it swaps one document for another.
        string loca = CatalogueScope.Fixture("loca_20100.txt")
            // rules move from the base game into the expansion; the expansion's own document is gone.
            .Replace("|pdf|rules_de.pdf|9000|p1=|p2=|¬1|Die Flussmühle|pdf|river_de.pdf|5000|r1=|r2=|", "|¬1|Die Flussmühle|pdf|rules_de.pdf|9000|p1=|p2=|")
            .Replace("mill_valley|family|Mühlental|5|2¬4|", "mill_valley|family|Mühlental|5|2¬3|");

        Merge(loca, CatalogueScope.Fixture("bundles_20100.txt"));

        var mill = PackageList.GetPackage("mill_valley")!;
        Assert.Null(mill.parts[0].FindResource("rules_de.pdf"));
        var moved = mill.parts[1].FindResource("rules_de.pdf")!;
        // The moved entry is ready straight away: the copy on disk still matches its checksum, so
        // nothing has to be fetched.
        Assert.Equal(ResourceState.ready, moved.state);
        Assert.True(scope.HasFile("mill_valley", "rules_de.pdf"));
        Assert.Null(mill.parts[1].FindResource("river_de.pdf"));
        Assert.False(scope.HasFile("mill_valley", "river_de.pdf"));
    }

    /// <summary>
    /// The second list must add to a package and not replace it: section, title, priority and part
    /// titles stay as the catalogue text set them, while the bundle files join the matching parts.
    /// </summary>
    [Fact]
    public void Bundle_lines_keep_section_and_titles_and_add_their_files_to_the_parts()
    {
        using var scope = new CatalogueScope();
        Merge(CatalogueScope.Fixture("loca_20100.txt"), CatalogueScope.Fixture("bundles_20100.txt"));

        var mill = PackageList.GetPackage("mill_valley")!;
        Assert.Equal(("family", "Mühlental", 5), (mill.section, mill.title, mill.prio));
        Assert.Equal(new[] { "Grundspiel", "Die Flussmühle" }, mill.parts.Select(p => p.title));
        Assert.Equal(ResourceType.prefabBundle, mill.parts[1].FindResource("mill_valley_river")!.type);
        // Bundles are addressed in the platform folder without the package id; other files, such
        // as the icon below, lie in a folder named after the package.
        Assert.Equal("https://content.example.org/fabelo_app/v3_3_5/_android/mill_valley_river", mill.parts[1].FindResource("mill_valley_river")!.serverPath);
        Assert.Equal("https://content.example.org/fabelo_app/v3_3_5/mill_valley/icon.png", mill.parts[0].FindResource("icon.png")!.serverPath);
    }

    /// <summary>
    /// Packages a and c are listed in that order under family, and the section returns c, a.
    /// Package d names a section that does not exist: it appears in neither section but still
    /// counts among the four packages.
    /// </summary>
    [Fact]
    public void Sections_list_their_packages_from_the_last_to_the_first()
    {
        using var scope = new CatalogueScope();
        Merge(Loca + "a|family|A|0|0\nb|strategy|B|0|0\nc|family|C|0|0\nd|nowhere|D|0|0\n", "|20100|de\n");

        Assert.Equal(new[] { "c", "a" }, PackageList.GetSection("family")!.packages.Select(p => p.id));
        Assert.Equal(new[] { "b" }, PackageList.GetSection("strategy")!.packages.Select(p => p.id));
        Assert.Equal(4, PackageList.numPackages);
    }

    /// <summary>
    /// The bundle lists repeat a known section under another title. The first title wins and only
    /// the unknown section is appended, giving family, strategy, extra. The second bundle list
    /// arrives alone and names package a again, which must not enter its section twice.
    /// </summary>
    [Fact]
    public void A_bundle_list_without_a_catalogue_list_neither_duplicates_sections_nor_their_packages()
    {
        using var scope = new CatalogueScope();
        Merge(Loca + "a|family|A|0|0\n", "|20100|de\nfamily|Familie doppelt\nextra|Neu\n");
        PackageList.SetData("|20100|de\nfamily|Familie doppelt\na|||0|0\n", ListType.bundles);

        Assert.Equal(new[] { "family", "strategy", "extra" }, PackageList.sections.Select(s => s.id));
        Assert.Equal("Familienspiele", PackageList.sections[0].title);
        Assert.Equal(new[] { "a" }, PackageList.GetSection("family")!.packages.Select(p => p.id));
    }

    /// <summary>
    /// The saved copy has to be in place before Init reads it. Its package mill_valley is then
    /// already known when the server lists arrive, while comet_chase comes from them alone and is
    /// marked new.
    /// </summary>
    [Fact]
    public void A_package_from_the_saved_list_is_not_new_and_one_only_the_server_lists_is()
    {
        using var scope = new CatalogueScope();
        File.Copy(CatalogueScope.FixturePath("saved_bom.sav3"), Path.Combine(scope.DataFolder, "brennik_de_android.sav3"));
        PackageList.Init(true);

        Merge(CatalogueScope.Fixture("loca_20100.txt"), CatalogueScope.Fixture("bundles_20100.txt"));

        Assert.False(PackageList.GetPackage("mill_valley")!.isNew);
        Assert.True(PackageList.GetPackage("comet_chase")!.isNew);
    }

    /// <summary>
    /// The saved copy names only mill_valley, so loading it shrinks the catalogue, but the files of
    /// comet_chase stay on disk. A saved list may be older than the files, and only server lists
    /// may decide a deletion. The report's first value is false because no server was involved.
    /// </summary>
    [Fact]
    public void The_saved_list_never_deletes_files()
    {
        using var scope = MergedWithFiles();
        scope.PutFile("unlisted_game", "icon.png");
        File.Copy(CatalogueScope.FixturePath("saved_bom.sav3"), Path.Combine(scope.DataFolder, "brennik_de_android.sav3"), overwrite: true);

        PackageList.Init(false);

        Assert.Equal(new[] { "mill_valley" }, PackageList.packages.Select(p => p.id));
        Assert.True(scope.HasFile("comet_chase", "icon.png"));
        Assert.True(scope.HasFile("mill_valley", "mill_valley_scene"));
        Assert.Equal(new[] { (false, true) }, scope.Reports);
    }
}

/// <summary>
/// Runs UpdateList with a headless host. The online checks are static hooks that outlive a test, so
/// a test that sets PackageList.onlineSource clears it again.
/// </summary>
public class UpdateListTests
{
    /// <summary>
    /// Either reason alone is enough to refuse: offline with an empty queue, or online with a file
    /// queued. The answer (false, false) says that no server list was used and nothing succeeded.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void UpdateList_answers_at_once_while_offline_or_while_files_are_queued(bool online, bool queued)
    {
        using var scope = new CatalogueScope();
        var host = new Brennik.Engine.Hosting.HeadlessHost(scope.Runtime);
        scope.Runtime.Add(new Brennik.Engine.Scene.SceneObject("_global") { Components = { new PackageList() } });
        host.Step();
        PackageList.onlineSource = () => online;
        if (queued) Downloader.Download("https://content.example.org/x", Path.Combine(scope.DataFolder, "p", "x"), "p", "md5", 1, null, false);
        var answers = new List<(bool, bool)>();

        PackageList.UpdateList((server, success) => answers.Add((server, success)));

        // The host has not stepped since the call, so the callback must have run inside UpdateList
        // itself.
        Assert.Equal(new[] { (false, false) }, answers);
        Assert.False(PackageList.IsUpdating);
        PackageList.onlineSource = null;
    }

    /// <summary>
    /// Builds the catalogue once by merging directly and once through server and worker, and
    /// compares the saved copies. Both ways through the worker must end alike: its result is taken
    /// over, or, if the catalogue's surroundings changed meanwhile, dropped and the lists merged
    /// again in place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a file is queued while the lists are on their way: the worker's result is set aside
    public async Task The_lists_from_the_server_are_merged_on_a_worker_into_the_same_catalogue_as_a_merge_in_place(bool queuedMeanwhile)
    {
        string loca = CatalogueScope.Fixture("loca_20100.txt"), bundles = CatalogueScope.Fixture("bundles_20100.txt");
        await using var server = await ListServer.Start(loca, bundles);
        try
        {
            // The catalogue a merge in place makes, with the same files on disk.
            string expected;
            // The reference scope is closed before the next one opens, because both use the same
            // static catalogue. Its saved copy is therefore read inside the block.
            using (var reference = new CatalogueScope())
            {
                reference.PutFile("mill_valley", "icon.png", "icon");
                PackageList.SetData(loca, ListType.loca);
                PackageList.SetData(bundles, ListType.bundles);
                expected = SavedCopy();
            }

            using var scope = new CatalogueScope();
            scope.PutFile("mill_valley", "icon.png", "icon"); // no record yet: the worker reads it
            Assert.True(Paths.SetServer(server.Address, out _));
            scope.Runtime.Online.ContentServer = server.Address;
            var host = new Brennik.Engine.Hosting.HeadlessHost(scope.Runtime);
            scope.Runtime.Add(new Brennik.Engine.Scene.SceneObject("_global") { Components = { new PackageList(), new Downloader() } });
            host.Step();
            PackageList.onlineSource = () => true;
            // The two online checks are separate: the package list may fetch its lists while the
            // downloader believes itself offline.
            Downloader.IsOnline = () => false; // a queued file waits, so it stays queued
            PackageList.UpdateList((server, success) => scope.Reports.Add((server, success)));
            if (queuedMeanwhile)
            {
                // Asked shows that the update is under way; queuing any earlier would make
                // UpdateList refuse at once. The host does not step between this wait and the
                // queuing. The limit of 20 seconds makes a lost request fail the test instead of
                // hanging it.
                await server.Asked.WaitAsync(TimeSpan.FromSeconds(20));
                Downloader.Download(Paths.GetWebPath() + "x", Path.Combine(scope.DataFolder, "p", "x"), "p", "md5", 1, null, false);
            }
            Assert.True(host.StepUntil(() => !PackageList.IsUpdating, 20));

            Assert.Equal(expected, SavedCopy());
            // The copy the worker prepared was moved into place, or removed when its result was set aside.
            Assert.False(File.Exists(PackageList.StagedPathFor(Paths.GetSavePath(PackageList.FileName))));
            Assert.Equal([(true, true)], scope.Reports);
            // The log line must appear exactly when a file was queued meanwhile, which proves that
            // each case took its own path to the same result.
            Assert.Equal(queuedMeanwhile, CatalogueScope.Logged("PackageList.SetData(loca) - the catalogue changed during the merge; merged again"));
            // What the worker learned of the local files is the records' now, and saved with them.
            Assert.Equal(1, FileRecords.Current.Count);
        }
        finally
        {
            // Runs on a failed assertion too, so the hook cannot leak into another test.
            PackageList.onlineSource = null;
        }
    }

    /// <summary>
    /// GetString keeps a byte order mark as a character, where ReadAllText would drop it, so the
    /// comparison covers the mark as well.
    /// </summary>
    static string SavedCopy() => System.Text.Encoding.Unicode.GetString(File.ReadAllBytes(Paths.GetSavePath(PackageList.FileName)));

    /// <summary>
    /// Adding the component is enough to make it the instance; no host step is needed. The later
    /// one wins, and the clash is only logged, not thrown.
    /// </summary>
    [Fact]
    public void A_second_package_list_logs_an_error_and_replaces_the_first()
    {
        using var scope = new CatalogueScope();
        var first = new PackageList();
        var second = new PackageList();
        scope.Runtime.Add(new Brennik.Engine.Scene.SceneObject("a") { Components = { first } });
        scope.Runtime.Add(new Brennik.Engine.Scene.SceneObject("b") { Components = { second } });

        Assert.Same(second, PackageList.instance);
        Assert.True(CatalogueScope.Logged("multiple PackageLists!"));
    }
}
