using System.Text;
using Brennik.App.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Content;

/// <summary>The catalogue's merges on workers: the saved list read at start and a server update, as frames run.</summary>
public class WorkerMergeTests
{
    static readonly string LocaList = CatalogueScope.Fixture("loca_20100.txt");
    static readonly string BundleList = CatalogueScope.Fixture("bundles_20100.txt");

    /// <summary>The running app's side: an active <see cref="PackageList"/> that takes results in its frames.</summary>
    static HeadlessHost Running(CatalogueScope scope)
    {
        var host = new HeadlessHost(scope.Runtime);
        scope.Runtime.Add(new SceneObject("_global") { Components = { new PackageList() } });
        host.Step();
        return host;
    }

    /// <summary>The whole catalogue as one text: sections with their packages, then every package.</summary>
    static string Catalogue() =>
        string.Join("\n", PackageList.sections.Select(s => s.id + " " + s.title + ": " + string.Join(",", s.packages.Select(p => p.id))))
        + "\n" + string.Join("\n", PackageList.packages.Select(p => CatalogueScope.Dump(p) + " " + p.isNew + " " + string.Join(",", p.parts.SelectMany(x => x.resources).Select(r => r.state))));

    static string Read(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.Unicode) : "(none)";

    /// <summary>Puts the saved files of one case into the data folder (the current ".sav3" and an old ".sav2").</summary>
    static void Put(CatalogueScope scope, string saved, string old)
    {
        void Write(string name, string what)
        {
            string path = Path.Combine(scope.DataFolder, name);
            switch (what)
            {
                case "merged":
                    // The copy the app writes after both lists.
                    PackageList.SetData(LocaList, ListType.loca);
                    PackageList.SetData(BundleList, ListType.bundles);
                    PackageList.ResetState();
                    PackageList.localeSource = () => "de";
                    PackageList.callbackOnUpdated = (server, success) => scope.Reports.Add((server, success));
                    break;
                case "older": File.Copy(CatalogueScope.FixturePath("saved_bom.sav3"), path); break;
                case "old list": File.Copy(CatalogueScope.FixturePath("old_list.sav2"), path); break;
                case "junk": File.WriteAllText(path, "<html>not a list</html>", Encoding.Unicode); break;
                case "cut": File.WriteAllBytes(path, File.ReadAllBytes(CatalogueScope.FixturePath("saved_bom.sav3"))[..41]); break;
            }
        }
        Write("brennik_de_android.sav3", saved);
        Write("brennik_de_android.sav2", old);
        scope.PutFile("mill_valley", "icon.png", "icon");
    }

    [Theory]
    [InlineData("merged", "")]
    [InlineData("older", "")] // written before texts were escaped
    [InlineData("junk", "")]
    [InlineData("cut", "")]
    [InlineData("", "old list")] // an older version's list: read once, written as the new one, deleted
    [InlineData("older", "junk")] // an old list that is not one leaves the saved copy to stand in
    [InlineData("", "")] // a first start: nothing to wait for
    public void The_saved_list_read_on_a_worker_while_frames_run_is_the_catalogue_a_read_in_place_gives(string saved, string old)
    {
        string expected, expectedSaved;
        List<(bool, bool)> expectedReports;
        using (var inPlace = new CatalogueScope())
        {
            Put(inPlace, saved, old);
            inPlace.Reports.Clear();
            PackageList.Init(true);
            expected = Catalogue();
            expectedSaved = Read(Path.Combine(inPlace.DataFolder, "brennik_de_android.sav3"));
            expectedReports = inPlace.Reports.ToList();
            Assert.False(File.Exists(Path.Combine(inPlace.DataFolder, "brennik_de_android.sav2")) && old.Length > 0);
        }

        using var scope = new CatalogueScope();
        Put(scope, saved, old);
        var host = Running(scope);
        scope.Reports.Clear();
        PackageList.BeginInit(true);

        bool copy = saved.Length + old.Length > 0;
        Assert.Equal(copy, PackageList.IsLoading);
        // Until the result is taken the catalogue is the one before, as the list shows it.
        Assert.Empty(PackageList.packages);
        Assert.True(host.StepUntil(() => !PackageList.IsLoading, 20));
        Assert.Equal(expected, Catalogue());
        Assert.Equal(expectedSaved, Read(Path.Combine(scope.DataFolder, "brennik_de_android.sav3")));
        Assert.Equal(expectedReports, scope.Reports);
        Assert.False(File.Exists(Path.Combine(scope.DataFolder, "brennik_de_android.sav2")) && old.Length > 0);
        if (saved == "merged") Assert.Contains("mill_valley", expected);
    }

    [Theory]
    [InlineData("", true)] // a language switch asks from two screens in one frame
    [InlineData("a change", false)]
    [InlineData("another language", false)]
    public void A_reset_asked_again_while_the_last_reset_is_read_keeps_that_read_unless_something_changed(string between, bool sameRead)
    {
        void Between()
        {
            if (between == "a change") PackageList.NoteChange();
            if (between == "another language") PackageList.localeSource = () => "en";
        }
        string expected;
        using (var inPlace = new CatalogueScope())
        {
            Put(inPlace, "merged", "");
            PackageList.Init(true);
            Between();
            PackageList.Init(true);
            expected = Catalogue();
        }

        using var scope = new CatalogueScope();
        Put(scope, "merged", "");
        // The catalogue shown before the switch.
        PackageList.Init(true);
        var sectionsBefore = PackageList.sections.ToList();
        Assert.NotEmpty(sectionsBefore.SelectMany(s => s.packages));
        var host = Running(scope);

        PackageList.BeginInit(true);
        var first = PackageList.LoadWork;
        Assert.NotNull(first);
        // While the list is read, the packages of before are gone from the sections as from the list.
        Assert.All(PackageList.sections, s => Assert.Empty(s.packages));
        Assert.Null(PackageList.GetPackage("mill_valley"));
        Between();
        PackageList.BeginInit(true);
        Assert.Equal(sameRead, ReferenceEquals(first, PackageList.LoadWork));

        Assert.True(host.StepUntil(() => !PackageList.IsLoading, 20));
        Assert.Equal(expected, Catalogue());
        // The screens' section objects stay the ones they hold.
        foreach (var s in PackageList.sections) Assert.Contains(s, sectionsBefore);
    }

    [Theory]
    [InlineData("merged")]
    [InlineData("older")]
    public void A_catalogue_changed_while_the_saved_list_is_read_has_the_list_merged_again_from_its_file(string saved)
    {
        string expected;
        using (var inPlace = new CatalogueScope())
        {
            Put(inPlace, saved, "");
            PackageList.Init(true);
            expected = Catalogue();
        }

        using var scope = new CatalogueScope();
        Put(scope, saved, "");
        var host = Running(scope);
        PackageList.BeginInit(true);
        // Whatever moved the live records meanwhile: the worker's result no longer fits them.
        PackageList.NoteChange();

        Assert.True(host.StepUntil(() => !PackageList.IsLoading, 20));
        Assert.True(CatalogueScope.Logged("the catalogue changed while the saved list was read; merged again"));
        Assert.Equal(expected, Catalogue());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the queue's form: written on a worker once the read is taken
    public void A_save_asked_for_while_the_saved_list_is_read_waits_for_it_instead_of_writing_an_empty_catalogue(bool onWorker)
    {
        using var scope = new CatalogueScope();
        Put(scope, "merged", "");
        var host = Running(scope);

        PackageList.BeginInit(true);
        // The queue saves the list when its last file is in: here before any frame took the read.
        if (onWorker)
        {
            PackageList.SaveSoon();
            Assert.True(host.StepUntil(() => !PackageList.IsLoading && !PackageList.IsSaving, 20));
        }
        else PackageList.Save();

        Assert.False(PackageList.IsLoading);
        Assert.Equal(["mill_valley", "comet_chase"], PackageList.packages.Select(p => p.id));
        string written = Read(Path.Combine(scope.DataFolder, "brennik_de_android.sav3"));
        Assert.Contains("\nmill_valley|", written);
        Assert.Contains("\ncomet_chase|", written);
    }

    static string Lists(int games, string title, out string bundles)
    {
        var loca = new StringBuilder("brennik_loca|20100|de\nfamily|Familienspiele\nstrategy|Strategie\n");
        var b = new StringBuilder("brennik_bundles|20100|de\n");
        for (int i = 0; i < games; i++)
        {
            string id = "game_" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
            loca.Append(id).Append(i % 2 == 0 ? "|family|" : "|strategy|").Append(title).Append(' ').Append(i).Append("|1|2¬2|Grundspiel|icon|icon.png|10|i1=|i2=|pdf|rules.pdf|90|p1=|p2=|")
                .Append("¬1|Erweiterung|pdf|more.pdf|50|m1=|m2=|\n");
            b.Append(id).Append("||||1¬1||sceneBundle|").Append(id).Append("_scene|700|s1=|s2=|\n");
        }
        bundles = b.ToString();
        return loca.ToString();
    }

    [Theory]
    [InlineData(true)] // every game's title changed, a file dropped, one changed, a game added
    [InlineData(false)] // the same lists again
    public async Task An_update_applied_while_frames_run_shows_the_catalogue_before_until_one_step_swaps_it_and_keeps_the_live_objects(bool changed)
    {
        string loca = Lists(400, "Spiel", out string bundles), next = loca;
        if (changed)
            next = string.Join("\n", Lists(400, "Neues Spiel", out _).Split('\n').Select(line =>
                line.StartsWith("game_0007|", StringComparison.Ordinal) ? line.Replace("2¬2|Grundspiel|icon|icon.png|10|i1=|i2=|pdf|rules.pdf|90|p1=|p2=|", "2¬1|Grundspiel|icon|icon.png|10|i1=|i2=|")
                // a new version of a file, in its place
                : line.StartsWith("game_0005|", StringComparison.Ordinal) ? line.Replace("|rules.pdf|90|p1=|p2=|", "|rules.pdf|95|p9=|p8=|")
                : line))
                + "game_new|family|Neu|1|1¬1|Grundspiel|icon|icon.png|10|n1=|n2=|\n";
        string expected;
        using (var inPlace = new CatalogueScope())
        {
            inPlace.PutVerified("game_0003", "rules.pdf", "p2=");
            PackageList.SetData(loca, ListType.loca);
            PackageList.SetData(bundles, ListType.bundles);
            PackageList.SetData(next, ListType.loca);
            PackageList.SetData(bundles, ListType.bundles);
            expected = Catalogue();
        }

        await using var server = await ListServer.Start(next, bundles);
        using var scope = new CatalogueScope();
        scope.PutVerified("game_0003", "rules.pdf", "p2=");
        PackageList.SetData(loca, ListType.loca);
        PackageList.SetData(bundles, ListType.bundles);
        string before = Catalogue();
        var kept = PackageList.GetPackage("game_0003")!;
        var keptFile = kept.FindFile("rules.pdf")!;
        var section = PackageList.GetSection("family")!;
        Assert.Equal(ResourceState.ready, keptFile.state);
        Assert.True(Paths.SetServer(server.Address, out _));
        var host = Running(scope);
        PackageList.onlineSource = () => true;
        try
        {
            scope.Reports.Clear();
            PackageList.UpdateList((s, ok) => scope.Reports.Add((s, ok)));
            var seen = new List<string>();
            int frames = 0;
            while (PackageList.IsUpdating)
            {
                host.Step();
                string now = Catalogue();
                if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
                Assert.True(seen.Count < 3 && ++frames < 5000, "the update did not end");
            }

            // Every frame saw the catalogue before or the one after, never one in between.
            Assert.Equal(before == expected ? [before] : new[] { before, expected }, seen);
            Assert.Same(kept, PackageList.GetPackage("game_0003"));
            Assert.Same(keptFile, PackageList.GetPackage("game_0003")!.FindFile("rules.pdf"));
            Assert.Same(section, PackageList.GetSection("family"));
            Assert.Equal(ResourceState.ready, keptFile.state);
            Assert.Equal([(true, true)], scope.Reports);
        }
        finally { PackageList.onlineSource = null; }
    }

    [Fact]
    public void The_file_records_are_read_by_the_saved_list_s_worker_and_taken_with_its_result()
    {
        using var scope = new CatalogueScope();
        Put(scope, "merged", "");
        scope.PutVerified("mill_valley", "rules_de.pdf", "p2=");
        FileRecords.Current.Save();
        // A new run: the records are on disk only.
        FileRecords.ResetStatics();
        var host = Running(scope);
        host.Step();
        Assert.Null(FileRecords.IfLoaded);

        PackageList.BeginInit(true);
        Assert.Null(FileRecords.IfLoaded); // not read in this frame
        Assert.True(host.StepUntil(() => !PackageList.IsLoading, 20));

        Assert.Same(FileRecords.IfLoaded, FileRecords.Current);
        // The record read there, and the icon the worker's merge read without one.
        Assert.Equal(2, FileRecords.Current.Count);
        Assert.True(CatalogueScope.Logged("FileRecords: read mill_valley/icon.png"));
        Assert.Equal(ResourceState.ready, PackageList.GetPackage("mill_valley")!.FindFile("rules_de.pdf")!.state);
        Assert.False(CatalogueScope.Logged("FileRecords: read mill_valley/rules_de.pdf"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // changed again while the worker writes: its copy is set aside, the quit writes the newest
    public void The_queue_s_save_on_a_worker_and_a_quit_right_after_leave_the_newest_catalogue_on_disk(bool changedMeanwhile)
    {
        using var scope = new CatalogueScope();
        Running(scope);
        PackageList.SetData(LocaList, ListType.loca);
        PackageList.SetData(BundleList, ListType.bundles);
        string path = Paths.GetSavePath(PackageList.FileName);
        string before = Read(path);

        // A change of the live records (any counted one; here a title, which the saved copy shows).
        PackageList.GetPackage("mill_valley")!.title = "Mill Valley, revised";
        PackageList.NoteChange();
        PackageList.SaveSoon();
        // Nothing is written in this frame; the worker's copy goes into place in a later one.
        Assert.Equal(before, Read(path));
        if (changedMeanwhile)
        {
            PackageList.GetPackage("comet_chase")!.title = "Comet Chase, second edition";
            PackageList.NoteChange();
        }
        scope.Runtime.Shutdown();

        string newest = Encoding.Unicode.GetString(ListMerge.WriteSavedCopy(new CatalogueRecords(PackageList.sections, PackageList.packages), "de"));
        Assert.NotEqual(before, Read(path));
        Assert.Equal(newest.TrimStart('\uFEFF'), Read(path).TrimStart('\uFEFF'));
        Assert.False(PackageList.IsSaving);
        Assert.False(File.Exists(WorkerSave.StagedPathFor(path)));

        // The next start reads it (games read from the saved copy are no longer new).
        var expected = PackageList.packages.Select(CatalogueScope.Dump).ToList();
        PackageList.ResetState();
        PackageList.localeSource = () => "de";
        PackageList.Init(false);
        Assert.Equal(expected, PackageList.packages.Select(CatalogueScope.Dump));
        Assert.Equal(changedMeanwhile, PackageList.GetPackage("comet_chase")!.title.EndsWith("second edition", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)] // the catalogue changes during every attempt again: the last one is merged in place
    public async Task A_game_deleted_while_its_lists_are_merged_stays_deleted(bool deletedMeanwhile, bool changingAllAlong)
    {
        using var scope = new CatalogueScope();
        scope.PutVerified("mill_valley", "rules_de.pdf", "p2=");
        PackageList.SetData(LocaList, ListType.loca);
        PackageList.SetData(BundleList, ListType.bundles);
        var rules = PackageList.GetPackage("mill_valley")!.FindFile("rules_de.pdf")!;
        Assert.Equal(ResourceState.ready, rules.state);

        var first = PackageList.BeginServerMerge(Encoding.Unicode.GetBytes(LocaList), ListType.loca);
        await first.Work;
        if (deletedMeanwhile) PackageList.GetPackage("mill_valley")!.RemoveDownloads(-1);
        var last = PackageList.BeginServerMerge(Encoding.Unicode.GetBytes(BundleList), ListType.bundles, first);
        await last.Work;
        // Frames while the lists are merged again on workers.
        var take = PackageList.TakeOrMergeAgain(first, last);
        int frames = 0;
        while (take.MoveNext())
        {
            frames++;
            if (changingAllAlong) PackageList.NoteChange();
        }

        // The worker read the file as ready; its result would have brought the deleted game back.
        Assert.Equal(deletedMeanwhile, CatalogueScope.Logged("the catalogue changed during the merge; merged again"));
        Assert.Equal(changingAllAlong, CatalogueScope.Logged("the catalogue changed during the merge; merged again in place"));
        Assert.True(frames >= (deletedMeanwhile ? 2 : 0), "merged again on workers, not in the frame that took the results");
        Assert.Same(rules, PackageList.GetPackage("mill_valley")!.FindFile("rules_de.pdf"));
        Assert.Equal(deletedMeanwhile ? ResourceState.missing : ResourceState.ready, rules.state);
        Assert.Equal(!deletedMeanwhile, scope.HasFile("mill_valley", "rules_de.pdf"));
        Assert.Equal("mill_valley", PackageList.GetPackage("mill_valley")!.id);
        Assert.False(File.Exists(PackageList.StagedPathFor(Paths.GetSavePath(PackageList.FileName))));
    }
}
