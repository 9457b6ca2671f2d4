/*
 * Runs the real main scene with prepared settings and checks what the game list shows and stores.
 * Most tests start through OnTheList, feed catalogue text in through Catalogue, and then read
 * sections and tiles from TutorialSelection or DynamicCategories, whose instances exist once the
 * scene is loaded. Settings and saved files have to be in place before the scene starts, since the
 * restart tests depend on what is read back then. Tests about persistence use two runs: the first
 * leaves the list, which stores its state, and the second is started with the stored value.
 */
using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Content;
using Brennik.App.Tests.App;

namespace Brennik.App.Tests.Browser;

/// <summary>The list's sections and tiles, the category view's fallback, the collapsed sections and "my games", on the real main scene without a server.</summary>
public class GameListTests
{
    /// <summary>
    /// The first line is a header, lines with two fields are sections, and the longer lines are
    /// games that name their section in the second field. Other tests rely on the order mill,
    /// harbour, comet, on two games in the first section and one in the second, and on the titles,
    /// so a change here changes their expected values.
    /// </summary>
    public const string TwoSections =
        "|20100|de\n" +
        "family|Familienspiele\n" +
        "strategy|Strategie\n" +
        "mill|family|Mühlental|5|1¬1|Grundspiel|pdf|rules_de.pdf|9000|p1=|p2=|\n" +
        "harbour|family|Laternenhafen|6|1¬1|Grundspiel|pdf|h_de.pdf|9000|h1=|h2=|\n" +
        "comet|strategy|Kometenjagd|7|1¬1|Grundspiel|pdf|c_de.pdf|9000|c1=|c2=|\n";

    /// <summary>
    /// Starts the app with German and the first-start settings already stored. The extra action
    /// runs last, so it can add to or replace them, and it still runs before the app reads them.
    /// The caller owns the returned run and must dispose it.
    /// </summary>
    static AppRun OnTheList(Action<Engine.Storage.SettingsStore>? more = null)
    {
        var run = new AppRun(s =>
        {
            s.SetString("locale", "de");
            s.SetInt("legal_v2_de", 1);
            s.SetInt("introtutorial_de", 1);
            s.SetInt("first_install", 1);
            more?.Invoke(s);
        });
        Assert.True(run.StepUntilSettled());
        return run;
    }

    /// <summary>
    /// Puts a new catalogue in place of the current one. The data has to be set before the list is
    /// told that the update is done, because the list is rebuilt from it; the steps let the scene
    /// catch up before a test looks at it. The run must be settled, or the instance may be null.
    /// </summary>
    internal static void Catalogue(AppRun run, string list)
    {
        PackageList.SetData(list, ListType.loca);
        TutorialSelection.instance!.OnListUpdateDone(false, true);
        run.Host.Step(3);
    }

    /// <summary>A small FAQ file of the game in the data folder, as its download leaves it.</summary>
    internal static void PutFaq(AppRun run, string package, string locale)
    {
        // The folder is created first because writing a file does not create it. An existing FAQ
        // of the same package and language is overwritten.
        Directory.CreateDirectory(Path.Combine(run.DataFolder, package));
        File.WriteAllText(Path.Combine(run.DataFolder, package, "faq_" + locale + ".xml"),
            "<language><Default><S_1>Water</S_1><Q_1>May I lead the water on?</Q_1><A_1>Yes, it flows on to the next mill.</A_1>" +
            "<S_2>Market</S_2><Q_2>Is the market full?</Q_2><A_2>Then sell next round.</A_2></Default></language>");
    }

    /// <summary>
    /// A hidden header counts as an empty string, so a section without a visible heading still
    /// takes its place in the result and the number of sections is checked too.
    /// </summary>
    static string[] Headers(IEnumerable<TutorialSelectionSection> sections) =>
        sections.Select(s => s.header!.ActiveSelf ? s.title!.Value : "").ToArray();

    [Fact]
    public void Reference_sections_follow_the_catalogue_and_keep_their_tiles_across_refreshes()
    {
        using var run = OnTheList();
        Catalogue(run, TwoSections);
        var list = TutorialSelection.instance!;
        Assert.Equal(new[] { "Familienspiele (2)", "Strategie (1)" }, Headers(list.sections));
        // Kept from before the second catalogue, so that the later comparison is between objects
        // and not just ids.
        var mill = list.FindButtonFromPackageID("mill");
        Assert.NotNull(mill);
        Assert.Null(list.FindButtonFromPackageID("nothing"));

        // One section left, one game gone: the lone section shows no header, the kept tile is the same object.
        Catalogue(run, "|20100|de\nfamily|Familienspiele\nmill|family|Mühlental|5|1¬1|Grundspiel|pdf|rules_de.pdf|9000|p1=|p2=|\n");
        Assert.Equal(new[] { "" }, Headers(list.sections));
        Assert.Same(mill, list.FindButtonFromPackageID("mill"));
        Assert.Null(list.FindButtonFromPackageID("harbour"));
        Assert.Null(list.FindButtonFromPackageID("comet"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a first start: no saved catalogue, no wait
    public void A_returning_users_list_shows_its_loading_state_until_the_saved_catalogue_is_read_then_its_games(bool saved)
    {
        // The scenes are held back because the saved catalogue must be on disk before the list
        // starts and looks for it. They are registered and loaded by hand further down.
        using var run = new AppRun(s =>
        {
            s.SetString("locale", "de");
            s.SetInt("legal_v2_de", 1);
            s.SetInt("introtutorial_de", 1);
            s.SetInt("first_install", 1);
        }, loadScenes: false);
        if (saved)
        {
            // The saved copy of the run before, written as the app writes it.
            var catalogue = ListMerge.Merge(TwoSections, ListType.saved, CatalogueRecords.Empty, LocalFileSnapshot.Empty).Catalogue;
            // The name carries the language and platform, and has to match what the app looks for
            // under the "de" setting. Otherwise the start would count as one without a saved
            // catalogue.
            File.WriteAllBytes(Path.Combine(run.DataFolder, "brennik_de_android" + PackageList.fileExtension), ListMerge.WriteSavedCopy(catalogue, "de"));
        }
        AppScenes.Register(run.Runtime);
        run.Runtime.Scenes.Load(0);
        Assert.True(run.StepUntilSettled());
        Assert.True(run.Host.StepUntil(() => AppRun.LogHas("All Preparing Done!"), 5));

        var log = Engine.Logging.Log.Snapshot().Select(e => e.Message).ToList();
        // IndexOf gives -1 when the line is missing, so "waited >= 0" means the list did wait. In
        // the saved case the smaller index also proves that the wait came before the end of
        // preparing.
        int waited = log.IndexOf("TutorialSelection: waiting for the saved catalogue");
        Assert.Equal(saved, waited >= 0);
        if (saved) Assert.True(waited < log.IndexOf("All Preparing Done!"));
        var list = TutorialSelection.instance!;
        Assert.Equal(saved, list.FindButtonFromPackageID("mill") != null && list.FindButtonFromPackageID("comet") != null);
        // Without a saved copy and without a server there are no games, so no sections are
        // expected either.
        Assert.Equal(saved ? new[] { "Familienspiele (2)", "Strategie (1)" } : [], Headers(list.sections));
    }

    [Fact]
    public void Coming_soon_reads_the_soon_lines_of_the_feature_file_piece_by_piece_without_trimming()
    {
        using var run = OnTheList();
        Catalogue(run, TwoSections);
        // The same tile is used for all cases. It reads the file anew on each check, so rewriting
        // the file is enough to change its answer.
        var tile = TutorialSelection.instance!.FindButtonFromPackageID("mill")!;
        string file = Path.Combine(run.DataFolder, "mill", "features.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        (string text, bool soon)[] cases =
        [
            ("<features>\n<soon>true</soon>\n</features>", true),
            ("<soon>en,de</soon>", true),
            ("<soon>en, de</soon>", false),
            ("  <soon>de</soon>", false),
            ("<soon>en</soon>", false),
            // A bare "true" or language code outside the tags announces nothing.
            ("<features>\ntrue\nde\n</features>", false),
        ];
        // The tags are cut out and the line is split at commas, then each piece is compared as it
        // stands with "true" or the language "de". "en,de" holds the piece "de", but "en, de"
        // gives " de" with a space and does not match. For the same reason spaces before the tag
        // spoil the match.
        foreach (var (text, soon) in cases)
        {
            File.WriteAllText(file, text);
            tile.CheckIsComingSoon();
            // The file text is passed as the message, so a failure tells which case it was.
            Assert.True(tile.isComingSoon == soon, text);
        }
        // A missing file means the game is not announced; it is logged and does not throw.
        File.Delete(file);
        tile.CheckIsComingSoon();
        Assert.False(tile.isComingSoon);
        Assert.True(AppRun.LogHas("FileNotFound: " + file));
    }

    [Fact]
    public void A_language_change_while_the_banner_list_is_on_its_way_reads_the_new_languages_list_once_it_is_in()
    {
        using var run = OnTheList();
        Assert.Equal(NewsSystem.State.upToDate, NewsSystem.state);
        // Set before the language changes, so that the change meets a list still on its way. No
        // server answers here, so the test moves the state on by hand.
        NewsSystem.state = NewsSystem.State.loadServerList;
        Brennik.App.Loca.LocaManager.SetLocale("en");
        // Counts are compared instead of testing for the line itself, because starting the app may
        // already have logged it.
        int before = AppRun.LogCount("NewsSystem: CreateNews");
        run.Host.Step(3);
        Assert.Equal(before, AppRun.LogCount("NewsSystem: CreateNews"));
        // The language change has been remembered: once the list counts as loaded, the news are
        // created exactly one more time and the state returns to upToDate.
        NewsSystem.state = NewsSystem.State.serverListLoaded;
        run.Host.Step(3);
        Assert.Equal(before + 1, AppRun.LogCount("NewsSystem: CreateNews"));
        Assert.Equal(NewsSystem.State.upToDate, NewsSystem.state);
    }

    [Fact]
    public void A_category_file_builds_a_section_per_heading_run_with_a_tile_per_known_game_reused_on_rebuild()
    {
        using var run = OnTheList();
        Catalogue(run, TwoSections);
        var categories = DynamicCategories.instance!;
        // Each heading opens a new section, even if its name was used before: "Familie" returns
        // after "Strategie" and makes a third section instead of adding to the first. mill is
        // therefore listed twice, and ghost_game is not counted in "Familie (2)".
        categories.listItems = CategoryFile.Read("*Familie#familie\nmill\nharbour\nghost_game\n*Strategie\ncomet\n*Familie#familie\nmill\n");
        categories.CreateNewCategories();
        var sections = categories.CategorySections;
        Assert.Equal(new[] { "Familie (2)", "Strategie (1)", "Familie (1)" }, Headers(sections));
        // A function and not a stored array, so the ids are read afresh after the rebuild.
        string[][] Tiles() => sections.Select(s => s.buttons.Select(b => b.id).ToArray()).ToArray();
        Assert.Equal(new[] { new[] { "mill", "harbour" }, new[] { "comet" }, new[] { "mill" } }, Tiles());
        // A game the catalogue does not hold gets no blank card, only a log line.
        Assert.True(AppRun.LogHas("DynamicCategories: ghost_game is not in the catalogue"));
        // The first tile of a game is the registered one; the same heading runs keep their tiles on a rebuild.
        var first = sections[0].buttons[0];
        // mill has two tiles, but a lookup by id can return just one. Code that finds a tile this
        // way gets the one in the first section.
        Assert.Same(first, categories.DATAPOOL!.GetComponent<TutorialSelectionInfo>()!.FindButtonFromPackageID("mill"));
        categories.CreateNewCategories();
        Assert.Same(first, categories.CategorySections[0].buttons[0]);
        Assert.Equal(new[] { new[] { "mill", "harbour" }, new[] { "comet" }, new[] { "mill" } }, Tiles());
    }

    [Fact]
    public void Without_a_category_file_the_visible_sections_are_the_catalogues_own()
    {
        using var run = OnTheList();
        Catalogue(run, TwoSections);
        var categories = DynamicCategories.instance!;
        Assert.Equal(new[] { "Familienspiele (2)", "Strategie (1)" }, Headers(categories.CategorySections));
        Assert.True(categories.FindTile("comet")!.Object.ActiveInHierarchy);
        // The category view and the data pool must hand out the same tile, or a change made
        // through one would not show in the other.
        Assert.Same(categories.FindTile("mill"), run.Runtime.Find("/_ui_system/DATAPOOL")!.GetComponent<TutorialSelectionInfo>()!.FindButtonFromPackageID("mill"));
    }

    [Fact]
    public void Collapsed_sections_survive_leaving_the_list_and_a_restart()
    {
        string saved;
        // The first run is closed before the second starts, so the stored string is the one thing
        // passed from one to the other.
        using (var run = OnTheList())
        {
            Catalogue(run, TwoSections);
            var family = DynamicCategories.instance!.CategorySections[0];
            family.ToggleCollapsed();
            Assert.False(family.buttonGroup!.ActiveSelf);
            // Leaving the list is what writes the collapsed headings. The value is read right
            // after, while the run's settings still exist.
            Game.SetNextScreen(ScreenID.credits, false);
            saved = run.Runtime.Settings.GetString(TutorialSelection.keyCollapsed);
        }
        // Each collapsed heading is stored as "*", its name and "|". The count shown in
        // "Familienspiele (2)" is not part of it, so the state still fits when the number of games
        // changes.
        Assert.Equal("*Familienspiele|", saved);
        using var again = OnTheList(s => s.SetString(TutorialSelection.keyCollapsed, saved));
        Catalogue(again, TwoSections);
        var sections = DynamicCategories.instance!.CategorySections;
        Assert.Equal(new[] { true, false }, sections.Select(s => s.collapsed));
        // Restoring must also hide the tiles and not merely set the flag.
        Assert.All(sections[0].buttons, b => Assert.False(b.Object.ActiveSelf));
    }

    [Fact]
    public void A_collapsed_heading_missing_from_this_visits_categories_stays_collapsed_for_later()
    {
        using var run = OnTheList(s => s.SetString(TutorialSelection.keyCollapsed, "*Strategie|"));
        Catalogue(run, TwoSections);
        var categories = DynamicCategories.instance!;
        // This visit's file has no "Strategie" heading (another language's, a shorter one): its state is kept.
        categories.listItems = CategoryFile.Read("*Familie\nmill\n");
        categories.CreateNewCategories();
        categories.CategorySections[0].ToggleCollapsed();
        Game.SetNextScreen(ScreenID.credits, false);
        // The unmatched heading stays in front and the newly collapsed one is added behind it.
        Assert.Equal("*Strategie|*Familie|", run.Runtime.Settings.GetString(TutorialSelection.keyCollapsed));
    }

    [Fact]
    public void The_lists_last_row_opens_the_publishers_address()
    {
        using var run = OnTheList();
        var launcher = new RecordingLauncher();
        // Replaced before the press, so the address is recorded and no browser opens.
        Engine.Platform.PlatformServices.For(run.Runtime).Launcher = launcher;
        var content = TutorialSelection.instance!.scrollContent!;
        // An empty list has no closing row.
        Assert.False(content.FindChild(SortSections.FooterName)!.ActiveSelf);
        Catalogue(run, TwoSections);
        // The footer must be the last child once the sections are in, as the order of children
        // decides the order of rows.
        var footer = content.Children[^1];
        Assert.True(footer.ActiveSelf);
        Assert.Equal(SortSections.FooterName, footer.Name);
        footer.GetComponent<Engine.Ui.Button>()!.Press();
        Assert.Equal(new[] { "https://brennik.example.org/de/" }, launcher.Opened);
    }

    sealed class RecordingLauncher : Engine.Platform.ILauncher
    {
        /// <summary>
        /// Keeps each target in call order. Open reports success without opening anything.
        /// </summary>
        public readonly List<string> Opened = new();
        public bool Open(string target) { Opened.Add(target); return true; }
    }

    [Fact]
    public void The_scroll_position_survives_a_restart()
    {
        // Nine more games make the list longer than the screen.
        string longList = TwoSections + string.Concat(Enumerable.Range(0, 9).Select(i => "extra" + i + "|family|Spiel " + i + "|9|1¬1|Grundspiel|pdf|x_de.pdf|9000|x=|y=|\n"));
        float kept;
        using (var run = OnTheList())
        {
            Catalogue(run, longList);
            var content = TutorialSelection.instance!.scrollRect!.Content!.Rect!;
            // Moves the content itself, as scrolling would. The steps that follow run before the
            // list is left, which is when the position is stored.
            content.AnchoredPosition = new System.Numerics.Vector2(0, 100);
            run.Host.Step(2);
            Game.SetNextScreen(ScreenID.credits, false);
            kept = run.Runtime.Settings.GetFloat(TutorialSelectionLastPosition.KeyScroll);
        }
        // Compared to one decimal place, since the value passes through layout and a stored float.
        Assert.Equal(100, kept, 1);
        using var again = OnTheList(s => s.SetFloat(TutorialSelectionLastPosition.KeyScroll, kept));
        // The same long list is needed again: with a shorter one an offset of 100 might not be
        // reachable. The position is checked after the content is there and has been stepped.
        Catalogue(again, longList);
        again.Host.Step(3);
        Assert.Equal(100, TutorialSelection.instance!.scrollRect!.Content!.Rect!.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The connection matters where something must be fetched: old and missing files offer their
    /// button online and nothing offline. Ready files can be started offline, and a running
    /// download shows its progress instead of a button.
    /// </summary>
    [Theory]
    [InlineData(ResourceState.old, true, "update")]
    [InlineData(ResourceState.old, false, "")]
    [InlineData(ResourceState.missing, true, "download")]
    [InlineData(ResourceState.missing, false, "")]
    [InlineData(ResourceState.ready, false, "start")]
    [InlineData(ResourceState.downloading, true, "progress")]
    public void A_tile_offers_what_the_files_and_the_connection_allow(ResourceState state, bool online, string shown)
    {
        using var run = OnTheList();
        Catalogue(run, TwoSections);
        var package = PackageList.GetPackage("mill")!;
        // All resources of all parts get the same state, so the tile has no mixture to weigh up.
        foreach (var r in package.parts.SelectMany(p => p.resources)) r.state = state;
        OnlineTester.online = online;
        var tile = DynamicCategories.instance!.FindTile("mill")!;
        // Called after both the file states and the online flag are set, because the tile works
        // out its controls from them here.
        tile.UpdateData(null, null);
        var controls = new[] { ("start", tile.btnStart), ("update", tile.btnUpdate), ("download", tile.btnDownload), ("progress", tile.progressGroup) };
        // Joining the names of all visible controls also catches a second one shown by mistake:
        // "start,update" would not equal "update".
        Assert.Equal(shown, string.Join(",", controls.Where(c => c.Item2!.ActiveSelf).Select(c => c.Item1)));
        // The update icon follows the files alone, so it stays visible offline although the update
        // button is gone.
        Assert.Equal(state == ResourceState.old, tile.iconUpdate!.ActiveSelf);
    }

    [Fact]
    public void My_games_lists_complete_games_within_two_seconds_and_checks_again_without_allocating()
    {
        using var run = OnTheList();
        Catalogue(run, TwoSections);
        var my = TutorialSelection.instance!.MyGames!;
        // Steps just past one interval, so at least one check has run. No game is complete yet,
        // and the empty row must be hidden.
        run.Host.StepSeconds(MyGames.CheckInterval + 0.1);
        Assert.Empty(my.activeID);
        Assert.False(my.objMyGames!.ActiveSelf);

        foreach (var id in new[] { "mill", "comet" })
            foreach (var r in PackageList.GetPackage(id)!.parts.SelectMany(p => p.resources)) r.state = ResourceState.ready;
        // An announced game stays out of the row even when complete.
        DynamicCategories.instance!.FindTile("comet")!.isComingSoon = true;
        run.Host.StepSeconds(MyGames.CheckInterval + 0.1);
        Assert.Equal(new[] { "mill" }, my.activeID);
        Assert.True(my.objMyGames.ActiveSelf);
        // The row has to be the second child of its parent, which fixes its place on the screen.
        Assert.Equal("MyGames", my.objMyGames.Parent!.Children[1].Name);

        // One call beforehand, so that work done once, such as filling buffers, is not counted.
        // The result is unchanged in the 20 calls that follow, and these must not allocate a
        // single byte on this thread.
        my.LoadedPackages();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) my.LoadedPackages();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public async Task A_failed_server_refresh_is_tried_again_every_second_while_online()
    {
        // Raised on the server's threads and read on the test's thread, hence Interlocked and
        // Volatile.
        int requests = 0;
        var builder = Microsoft.AspNetCore.Builder.WebApplication.CreateSlimBuilder();
        // Port 0 lets the system choose a free port. The real address is known once the server has
        // started, so it is read from app.Urls later.
        Microsoft.AspNetCore.Hosting.HostingAbstractionsWebHostBuilderExtensions.UseUrls(builder.WebHost, "http://127.0.0.1:0");
        var app = builder.Build();
        Microsoft.AspNetCore.Builder.RunExtensions.Run(app, ctx =>
        {
            // Requests for list files are counted, others are not, but every request is answered
            // with 500 so that no refresh can succeed.
            if (ctx.Request.Path.Value!.EndsWith(".sav3", StringComparison.Ordinal)) Interlocked.Increment(ref requests);
            ctx.Response.StatusCode = 500;
            return Task.CompletedTask;
        });
        await app.StartAsync();
        try
        {
            using var run = new AppRun(s =>
            {
                s.SetString("locale", "de");
                s.SetInt("legal_v2_de", 1);
                s.SetInt("introtutorial_de", 1);
                s.SetInt("first_install", 1);
            });
            string address = app.Urls.First();
            // The address goes both to Paths and to the online check, and before the first step,
            // so that the app counts as online and sends its list requests to this server.
            Assert.True(Paths.SetServer(address, out _));
            run.Runtime.Online.ContentServer = address;
            Assert.True(run.StepUntilSettled());
            // Three retries with two lists each give the minimum of six requests checked below.
            Assert.True(run.Host.StepUntil(() => AppRun.LogCount("TutorialSelection.Update: retry & online") >= 3, 20));
            Assert.False(TutorialSelection.instance!.AllPreparingDone);
            // Each attempt asks for both lists.
            Assert.True(Volatile.Read(ref requests) >= 6, "requests: " + requests);
        }
        finally { await app.DisposeAsync(); }
    }
}
