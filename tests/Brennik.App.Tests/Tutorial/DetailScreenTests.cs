/*
 * Drives the detail screen through PlayerFixture, which runs the app with a sample game in a data
 * folder. Most tests take the same path: Game writes the feature file, SetStates sets the files'
 * states, Open or Show brings up the menu, and the test then presses buttons and reads the screen
 * through Detail. Files and states have to be in place before the screen shows. The selected
 * package, the package list, the download queue and the sent events are static, so tests clear the
 * events before the action they measure.
 */
using System.Text;
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.App.Tools.Probe;
using Brennik.App.Tutorials;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Tutorial;

/// <summary>
/// The game's detail screen on the real player: the placeholder buttons from "features.xml", the real
/// set with the screen's own buttons, the chapter ranges, the controls by the files' states, the
/// analytics of choices, downloads and deletes, and what must not survive from one game to the next.
/// </summary>
public sealed class DetailScreenTests
{
    /// <summary>
    /// Serves both as the template's name in the bundle and as the entry's prefabName; the two must
    /// match for the tool to be found.
    /// </summary>
    const string Probe = "probe_tool";

    /// <summary>
    /// The tutorial entry gets button type -2, while a tool's button takes its index in this list
    /// as type, so the probe is type 1 in this class.
    /// </summary>
    static TutorialInfo ToolInfo()
    {
        var info = PlayerFixture.SampleInfo();
        info.specialFeatures =
        [
            new SpecialFeatureData { iconType = GfxID.btnTutorial, locaID = "FEATURE_TUTORIAL" },
            new SpecialFeatureData { iconType = GfxID.btnTimer, locaID = "T_LISTEN", prefabName = Probe },
        ];
        return info;
    }

    /// <summary>The sample game with a tool and <paramref name="features"/> as its "features.xml" (none when null).</summary>
    static PlayerFixture Game(string? features, bool open = true, bool faq = false)
    {
        // The fixture comes first because it provides the data folder; the files are written
        // before Open so that the screen finds them when it shows.
        var f = new PlayerFixture(ToolInfo(), templates: w => w.AddTemplate(ToolProbeTemplate.Build(Probe, "T_LISTEN")));
        string folder = Path.Combine(f.Run.DataFolder, PlayerFixture.Id);
        // The markers go in unescaped and with the caller's own line breaks, so a test decides
        // which markers share a line.
        if (features != null) File.WriteAllText(Path.Combine(folder, "features.xml"), "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<features>\n" + features + "\n</features>\n");
        if (faq) File.WriteAllText(Path.Combine(folder, "faq_de.xml"), "<faq></faq>");
        if (open) f.Open();
        return f;
    }

    /// <summary>Opens the detail screen as the list does, without waiting for a load (the game may lack files).</summary>
    static void Show(PlayerFixture f, string packageId = PlayerFixture.Id)
    {
        // The package must be selected before the screen is switched, so that the screen comes up
        // for this game.
        Brennik.App.App.Game.selectedPackage = packageId;
        Brennik.App.App.Game.SetNextScreen(ScreenID.tutorial, true);
        f.StepUntilState(TutorialState.featureSelection);
    }

    /// <summary>The window-shape table's road: the sample game with a full feature file on the detail screen, its files missing, then <paramref name="then"/>.</summary>
    internal static void ReachDetail(AppRun run, Action<PlayerFixture> then)
    {
        // The fixture sits on the caller's run and is handed on undisposed, so the callback works
        // on the screen while it is showing.
        var f = new PlayerFixture(run, "en");
        File.WriteAllText(Path.Combine(run.DataFolder, PlayerFixture.Id, "features.xml"),
            "<features>\n<tutorial>true</tutorial>\n<kenner>2</kenner>\n<videos>2</videos>\n<faq>true</faq>\n<alter>8</alter>\n<spieleranzahl>2-4</spieleranzahl>\n<dauer>45</dauer>\n<impressum>true</impressum>\n</features>");
        SetStates(ResourceState.missing, all: true);
        // Reports no connection, so a download started from here would queue files without
        // fetching them.
        Downloader.IsOnline = () => false;
        Show(f);
        then(f);
    }

    /// <summary>
    /// Reads the static instance on each use, so after a second fixture is made it means that
    /// fixture's screen. It needs a screen to exist.
    /// </summary>
    static TutorialScreenAction Detail => TutorialScreenAction.instance!;

    /// <summary>
    /// Keeps the buttons' own order, so comparing with an expected array checks the order as well
    /// as the types and labels.
    /// </summary>
    static (int, string)[] Dummies() => Detail.featureDummyButtons.Select(b => (b.type, b.label!.Value)).ToArray();

    static PackageData Package => PackageList.GetPackage(PlayerFixture.Id)!;

    /// <summary>Puts the game's video (or, with <paramref name="all"/>, every file) into <paramref name="state"/>.</summary>
    static void SetStates(ResourceState state, bool all = false)
    {
        // Without all, files other than videos keep their state, which lets a test make a game
        // incomplete through its video alone.
        foreach (var part in Package.parts)
            foreach (var r in part.resources)
                if (all || r.type == ResourceType.video) r.state = state;
    }

    /// <summary>
    /// A control under a hidden parent counts as not shown. The result keeps the order download,
    /// update, delete, credits, whatever the layout, so expected lists must use it too.
    /// </summary>
    static string[] ShownControls()
    {
        var d = Detail;
        return new[] { ("download", d.btnDownload), ("update", d.btnUpdate), ("delete", d.btnDelete), ("credits", d.btnCredits) }
            .Where(c => c.Item2!.ActiveInHierarchy).Select(c => c.Item1).ToArray();
    }

    // ------------------------------------------------------------ features.xml

    public static TheoryData<string, (int, string)[]> Markers => new()
    {
        {
            "<tutorial>true</tutorial>\n<kenner>5</kenner>\n<variante>1-2</variante>\n<faq>true</faq>",
            [(-2, "Regeln lernen"), (-5, "Für Kenner"), (-4, "Variante"), (-3, "Fragen")]
        },
        // One line, several markers: they come in the table's order, not the line's.
        { "<wuerfel>true</wuerfel><timer>true</timer>", [(0, "Timer"), (0, "Würfel")] },
        { "<docs>true</docs><pdf>true</pdf>\n<raetsel>true</raetsel>\n<punktezaehler>true</punktezaehler>", [(-1, "Spielregel"), (0, "Dokumente"), (-1, "Rätsel"), (-1, "Punktezähler")] },
        { "<videos>2</videos>", [(-8, "UNKNOWN_LOCA_Default.TITLE_VIDEO_01"), (-8, "UNKNOWN_LOCA_Default.TITLE_VIDEO_02")] },
        // Only the exact marker counts; an unreadable count makes no video buttons.
        { "<timer>false</timer>\n<Timer>true</Timer>\n<videos>zwei</videos>\n<faq>yes</faq>", [] },
    };

    /// <summary>
    /// Each row pairs the file's text with type and label of the expected buttons. A count of 2 in
    /// videos gives two buttons of type -8 with numbered labels, while kenner with 5 gives just one
    /// button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Markers))]
    public void Each_marker_line_of_the_feature_file_gives_its_placeholder_buttons(string features, (int, string)[] expected)
    {
        using var f = Game(features, open: false);
        // Shown before the game's files are complete: only the placeholders.
        SetStates(ResourceState.missing);
        Show(f);
        Assert.Equal(expected, Dummies());
        // Placeholders have no owner, unlike the buttons of the real set, which belong to the
        // player.
        Assert.All(Detail.featureDummyButtons, b => Assert.Null(b.owner));
        Assert.True(Detail.myDummyFeatures!.ActiveInHierarchy);
        Assert.False(Detail.myRealFeatures!.ActiveInHierarchy);
    }

    [Fact]
    public void The_facts_come_from_the_feature_file_in_the_apps_or_the_games_wording()
    {
        using var f = Game("<alter>8</alter>\n<spieleranzahl>2-4</spieleranzahl>\n<dauer>45</dauer>");
        // Plain values are put into the app's wording: 8 becomes "Ab 8 Jahren" and 45 becomes "45
        // Minuten".
        Assert.Equal(("Ab 8 Jahren", "2-4 Spieler", "45 Minuten"), (Detail.txtAge!.Value, Detail.txtNumPlayers!.Value, Detail.txtGameTime!.Value));
        // With 30X the play time is the game's own text instead of a sentence built around a
        // number. Detail now reads this second game's screen.
        using var g = Game("<dauer>30X</dauer>");
        Assert.Equal(TutorialLocaManager.GetString("TXT_GAME_TIME"), Detail.txtGameTime!.Value);
        Assert.Equal("Testspiel", Detail.txtTitleGame!.Value);
    }

    /// <summary>
    /// -1 means that no chapter was given. "2-4" splits at the dash, blanks around the numbers are
    /// ignored, and a lone 5 is both first and last.
    /// </summary>
    [Theory]
    [InlineData("true", -1, -1)]
    [InlineData("2-4", 2, 4)]
    [InlineData(" 2 - 3 ", 2, 3)]
    [InlineData("5", 5, 5)]
    [InlineData("3-x", 3, -1)]
    [InlineData("", -1, -1)]
    [InlineData("zwei", -1, -1)]
    public void A_chapter_range_reads_as_first_and_last_chapter(string value, int start, int end)
    {
        // The two ends are read independently: "3-x" keeps 3 as the start although its end is
        // unreadable and gives -1.
        Assert.Equal((start, end), (TutorialScreenAction.GetStartChapter(value), TutorialScreenAction.GetEndChapter(value)));
    }

    // ------------------------------------------------------------ the real set

    [Fact]
    public void The_real_set_holds_the_games_entries_then_videos_expert_variant_and_questions()
    {
        // The questions need both the marker in the feature file and a questions file in the
        // game's folder, so the test supplies both.
        using var f = Game("<tutorial>true</tutorial>\n<kenner>3</kenner>\n<variante>2</variante>\n<videos>2</videos>\n<faq>true</faq>", faq: true);
        // -2 and 1 come from the record's own entries; the rest are added from the feature file in
        // a fixed order that differs from the order of its lines.
        Assert.Equal(new[] { -2, 1, -8, -8, -5, -4, -3 }, f.Player.featureButtons.Select(b => b.type));
        // The feature file gives just a count; the names are made from a three-digit number
        // starting at 001 and the language.
        Assert.Equal(new[] { "001_de.mp4", "002_de.mp4" }, f.Player.featureButtons.Where(b => b.type == -8).Select(b => b.fileVideo));
        Assert.True(Detail.myRealFeatures!.ActiveInHierarchy);
        Assert.False(Detail.myDummyFeatures!.ActiveInHierarchy);
        Assert.All(f.Player.featureButtons, b => Assert.Same(f.Player, b.owner));
    }

    [Fact]
    public void The_tutorial_expert_and_variant_buttons_set_the_chapter_range_and_route_to_their_variation()
    {
        // Three forms of value, a range, a single chapter and a plain true, so that each press has
        // to replace what the press before it set.
        using var f = Game("<tutorial>2-3</tutorial>\n<kenner>2</kenner>\n<variante>true</variante>");
        var view = f.Player.chapterView!.GetComponent<ChapterViewAction>()!;
        FeatureButton Button(int type) => f.Player.featureButtons.Single(b => b.type == type);

        // Pressed through its Button component, so the test covers the wiring from the press to
        // the route and not just the handler.
        Button(-2).Object.GetComponent<Button>()!.Press();
        Assert.Equal((2, 3, true), (Detail.StartChapter, Detail.EndChapter, view.limitChapters));
        f.StepUntilState(TutorialState.chooseNumPlayers); // two variations: the count is asked
        Assert.False(view.hideNumPlayers);
        f.Player.OnClick("back");
        f.StepUntilState(TutorialState.featureSelection);

        Button(-4).Object.GetComponent<Button>()!.Press();
        // "true" names no chapters, so the range 2 to 3 of the previous choice has to be cleared
        // along with the limit in the chapter view.
        Assert.Equal((-1, -1, false), (Detail.StartChapter, Detail.EndChapter, view.limitChapters));
        // The tutorial type is the button type without its sign: -4 gives 4 here, and -5 gives 5
        // further down.
        Assert.Equal(4, f.Player.tutorialType);
        f.StepUntilState(TutorialState.chooseNumPlayers);
        f.Player.OnClick("back");
        f.StepUntilState(TutorialState.featureSelection);

        Button(-5).Object.GetComponent<Button>()!.Press();
        Assert.Equal((2, 2), (Detail.StartChapter, Detail.EndChapter));
        Assert.Equal("four", f.Player.curTutorialVar!.editorID); // the expert tutorial: four players, no count asked
        Assert.True(view.hideNumPlayers);
        Assert.Equal(5, f.Player.tutorialType);
    }

    [Fact]
    public void A_choice_is_reported_by_its_feature_name_and_the_time_spent_when_the_menu_shows_again()
    {
        using var f = Game("<videos>1</videos>\n<kenner>true</kenner>");
        // Opening the game may already have sent events; clearing them leaves the ones this test
        // causes.
        AppPlatform.SentEvents.Clear();
        string Reported(FeatureButton b)
        {
            // The count before the call tells a new event from an older one, so a button that
            // reports nothing gives "(none)" and not the previous name.
            int before = AppPlatform.SentEvents.Count;
            f.Player.SendFeaturesToAnalytics(b);
            return AppPlatform.SentEvents.Count == before ? "(none)" : AppPlatform.SentEvents[^1].Params[PlayerFixture.Id];
        }
        // ToDictionary throws on a repeated key, which is why this game has a single video: two
        // would both be type -8.
        var byType = f.Player.featureButtons.ToDictionary(b => b.type);
        // The tutorial buttons report fixed names, a video reports its file name, and a tool
        // reports its text id.
        Assert.Equal("TUTORIAL", Reported(byType[-2]));
        Assert.Equal("TUTORIAL_EXPERT", Reported(byType[-5]));
        Assert.Equal("001_de.mp4", Reported(byType[-8]));
        Assert.Equal("T_LISTEN", Reported(byType[1]));
        // The tool's entry is matched through the visible label, so a label that equals none of
        // the game's texts sends no event.
        byType[1].label!.Value = "Etwas anderes";
        Assert.Equal("(none)", Reported(byType[1]));
        Assert.Equal("T_LISTEN", f.Player.curFeatureType); // unchanged by the unmatched button
        // The label has to be right again before the press below, or the visit would not be
        // reported under the tool's name.
        byType[1].label!.Value = "Zum Hören";
        var selected = AppPlatform.SentEvents.Last(e => e.Name == "feature_selected");
        Assert.Equal("de", selected.Params["language"]);

        // Into the tool, 42 seconds there, back to the menu.
        byType[1].Object.GetComponent<Button>()!.Press();
        f.StepUntilState(TutorialState.special);
        // Moves the app's clock instead of waiting, and only after the tool page is reached, so
        // the 42 seconds fall inside the visit.
        f.Run.Runtime.WallClock.Advance(TimeSpan.FromSeconds(42));
        f.Player.OnClick("back");
        f.StepUntilState(TutorialState.featureSelection);
        var time = AppPlatform.SentEvents.Single(e => e.Name == "feature_time");
        // The app's wall clock runs on as well: 42 s and the moments the fades took.
        double seconds = double.Parse(time.Params[PlayerFixture.Id + "T_LISTEN"], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 42, 50);
        // The elapsed time is sent twice, under the package id joined with the feature name and
        // under elapsed_time, and both must hold the same text.
        Assert.Equal(("test_game", "T_LISTEN", time.Params[PlayerFixture.Id + "T_LISTEN"], "de"), (time.Params["package"], time.Params["feature"], time.Params["elapsed_time"], time.Params["language"]));
        Assert.False(f.Player.featureAktive);
        // The text stops after the tens digit, so anything from 40 to 49 seconds matches and the
        // length of the fades does not matter.
        Assert.Contains(Brennik.Engine.Logging.Log.Snapshot(), e => e.Message.StartsWith("Time spent in feature test_game T_LISTEN: 00:00:4", StringComparison.Ordinal));
    }

    // ------------------------------------------------------------ controls

    public static TheoryData<ResourceState, string, string[]> Controls => new()
    {
        { ResourceState.missing, "", ["download"] },
        { ResourceState.old, "<impressum>true</impressum>", ["update", "delete", "credits"] },
        { ResourceState.ready, "", ["delete"] },
        { ResourceState.ready, "<soon>de</soon>\n<impressum>true</impressum>", [] },
        { ResourceState.missing, "<soon>en,true</soon>", [] },
    };

    /// <summary>
    /// Missing files offer the download, old ones update and delete, ready ones just delete. The
    /// credits need the impressum marker. A soon marker overrides all of this: the fourth row is
    /// ready and has impressum, yet shows nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controls))]
    public void The_controls_follow_the_files_and_a_game_coming_soon_offers_none(ResourceState state, string features, string[] shown)
    {
        using var f = Game(features, open: false);
        SetStates(state);
        // A game with missing files does not finish loading, so it is shown without waiting; the
        // other states can go through the normal Open.
        if (state == ResourceState.missing) Show(f);
        else f.Open();
        Assert.Equal(shown, ShownControls());
        Assert.Equal(features.Contains("<soon>", StringComparison.Ordinal), Detail.comingSoon!.ActiveInHierarchy);
        if (Detail.isComingSoon) Assert.False(Detail.myRealFeatures!.ActiveInHierarchy);
    }

    [Fact]
    public void Files_that_aged_since_the_last_visit_offer_the_update_when_the_screen_shows_again()
    {
        using var f = Game("<impressum>true</impressum>");
        Assert.Equal(new[] { "delete", "credits" }, ShownControls());
        // Changes the states while the screen is up. The trip to the credits and back makes the
        // screen show again, and with it the controls are chosen anew.
        SetStates(ResourceState.old);
        f.Press("credits");
        f.StepUntilState(TutorialState.credits);
        f.Player.OnClick("back");
        f.StepUntilState(TutorialState.featureSelection);
        Assert.Equal(new[] { "update", "delete", "credits" }, ShownControls());
    }

    [Fact]
    public void Leaving_by_the_back_key_leaves_nothing_of_the_game_for_the_next_one_without_its_files()
    {
        // The first game fills everything that could linger: expert chapters, a video, questions,
        // the coming-soon mark and an age.
        using var f = Game("<kenner>2</kenner>\n<videos>1</videos>\n<faq>true</faq>\n<soon>true</soon>\n<alter>8</alter>", faq: true);
        Assert.NotEmpty(f.Player.featureButtons);
        f.Player.OnClick("back");
        // Waits for the selection screen and for the transition to settle, so that the next game
        // starts from a finished exit.
        Assert.True(f.Run.Host.StepUntil(() => Brennik.App.App.Game.actScreen?.id == ScreenID.tutorialSelection && f.Settled, 5));
        Assert.Null(TutorialLoader.loadedPackage);

        // The next game: in the catalogue, but neither its feature file nor its texts are there.
        var other = new PackageData { id = "other_game", title = "Anderes Spiel" };
        // One resource that was never fetched makes the new package count as missing, which is why
        // the download button is expected below.
        other.AddResource(true, "scene.bundle", 100, ResourceType.sceneBundle, "x", "x", 0);
        PackageList.packages.Add(other);
        Show(f, other.id);
        Assert.Empty(f.Player.featureButtons);
        Assert.Empty(Detail.featureDummyButtons);
        // Without a text file the title falls back to the package's own title, and the other texts
        // are empty instead of showing the first game's.
        Assert.Equal(("Anderes Spiel", "", ""), (Detail.txtTitleGame!.Value, Detail.txtGameInfo!.Value, Detail.txtAge!.Value));
        Assert.False(Detail.hasExpert || Detail.isComingSoon || Detail.cntVideos > 0);
        Assert.False(Detail.comingSoon!.ActiveInHierarchy);
        Assert.Equal(new[] { "download" }, ShownControls());
        // Searches the whole player and not just its lists, so a button still visible after it was
        // dropped from a list would be caught.
        Assert.DoesNotContain(f.Player.Object.GetComponentsInChildren<FeatureButton>(), b => b.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Delete_asks_first_then_unloads_the_game_and_removes_its_own_files()
    {
        using var f = Game("<tutorial>true</tutorial>");
        AppPlatform.SentEvents.Clear();
        f.Press("delete");
        Assert.True(f.Player.deletePackage!.ActiveInHierarchy);
        Assert.False(f.IsShown("tutorial"), "the screen under the question still takes presses");
        f.Press("delete_no");
        Assert.False(f.Player.deletePackage.ActiveInHierarchy);
        f.Press("delete");
        f.Player.OnClick("back"); // the back key answers the question, it does not leave the game
        Assert.False(f.Player.deletePackage.ActiveInHierarchy);
        Assert.True(f.IsShown("tutorial"));
        Assert.Equal(TutorialState.featureSelection, f.State);
        // Two refusals, one by button and one by the back key, must leave the game loaded.
        Assert.NotNull(TutorialLoader.loadedPackage);
        f.Press("delete");
        f.Press("delete_yes");
        Assert.Null(TutorialLoader.sceneBundle);
        Assert.Empty(f.Player.featureButtons);
        Assert.False(File.Exists(Path.Combine(f.Run.DataFolder, PlayerFixture.Id, "scene.bundle")));
        // The feature file stays on disk although the scene bundle is gone, so the placeholders
        // can still be built for a deleted game.
        Assert.True(File.Exists(Path.Combine(f.Run.DataFolder, PlayerFixture.Id, "features.xml")));
        // Single also shows that the two refused questions sent no event of this kind.
        var sent = AppPlatform.SentEvents.Single(e => e.Name == "package_deleted");
        Assert.Equal("Test Game", sent.Params["package_brennik"]);
        Assert.True(f.Run.Host.StepUntil(() => Brennik.App.App.Game.actScreen?.id == ScreenID.tutorialSelection && f.Settled, 5));
    }

    [Fact]
    public void Download_shows_its_progress_and_cancel_stops_only_this_games_files()
    {
        using var f = Game("<tutorial>true</tutorial>", open: false);
        Downloader.IsOnline = () => false; // the queue holds the files and fetches nothing
        SetStates(ResourceState.missing, all: true);
        var other = new PackageData { id = "other_game", title = "Anderes Spiel" };
        other.AddResource(true, "other.bundle", 100, ResourceType.sceneBundle, "x", "x", 0);
        PackageList.packages.Add(other);
        // Queued before the sample game, so that cancelling has a foreign file in the queue that
        // it must leave alone.
        other.Download(-1, null);
        Show(f);
        // Cleared after the other game's download was started, so its events cannot be mistaken
        // for the one checked next.
        AppPlatform.SentEvents.Clear();

        f.Press("download");
        Assert.Equal("Test Game", AppPlatform.SentEvents.Single(e => e.Name == "package_download").Params["package_brennik"]);
        f.Run.Host.Step(2);
        Assert.True(f.Player.downloadPackage!.ActiveInHierarchy);
        Assert.Empty(ShownControls());
        // Offline, no byte arrives, so the progress stays at zero while the files wait in the
        // queue.
        Assert.Equal("0 %", Detail.textProgress!.Value);
        Assert.Contains(Downloader.Pending, d => d.packageID == PlayerFixture.Id);

        f.Press("cancel_download");
        Assert.DoesNotContain(Downloader.Pending, d => d.packageID == PlayerFixture.Id);
        Assert.Single(Downloader.Pending, d => d.packageID == "other_game");
        Assert.Equal(ResourceState.downloading, other.parts[0].resources[0].state);
        // Leaving the queue is not enough: a file still marked as downloading would keep the
        // screen from offering the download again.
        Assert.DoesNotContain(Package.parts.SelectMany(p => p.resources), r => r.state == ResourceState.downloading);
        Assert.False(f.Player.downloadPackage.ActiveInHierarchy);
        Assert.Equal(new[] { "download" }, ShownControls());
    }

    [Fact]
    public void A_download_that_stands_still_or_ends_unfinished_says_so_on_the_screen()
    {
        using var f = Game("<tutorial>true</tutorial>", open: false);
        Downloader.IsOnline = () => false;
        SetStates(ResourceState.missing, all: true);
        Show(f);
        f.Press("download");
        // With no connection the queue does not move, and after these steps the screen has to say
        // why.
        f.Run.Host.Step(3);
        Assert.True(Detail.downloadNote!.ActiveInHierarchy);
        Assert.Equal(LocaManager.GetString("TXT_DOWNLOAD_OFFLINE"), Detail.textDownloadNote!.Value);

        // The queue lets go of the game's files before they arrived, as after the last attempt.
        Downloader.CancelAll();
        f.Run.Host.Step(3);
        // Nobody pressed cancel; the screen notices by itself that its files have left the queue
        // and ends the download as failed.
        Assert.False(Detail.activeDownload);
        Assert.Equal(LocaManager.GetString("TXT_DETAIL_DOWNLOAD_FAILED"), Detail.textDownloadNote.Value);
        Assert.True(Detail.downloadNote.ActiveInHierarchy);

        // The files the attempt left count as old; a new try starts without the old note.
        Assert.Contains("update", ShownControls());
        f.Press("update");
        f.Run.Host.Step(1);
        // The new attempt may show another note, so the test just rules out the failure text of
        // the attempt before.
        Assert.NotEqual(LocaManager.GetString("TXT_DETAIL_DOWNLOAD_FAILED"), Detail.textDownloadNote.Value);
    }
}
