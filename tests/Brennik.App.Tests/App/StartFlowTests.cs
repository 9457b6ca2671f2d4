/*
 * Runs the real scenes from launch to the first settled screen and checks which screen that is,
 * what is logged and sent, and which objects survive a reload. Stored settings decide the path:
 * without a locale the flow stops at the language selection; with one it goes to the legal notice,
 * or to the game list once the notice in that language is accepted. The callback given to AppRun
 * writes those settings before the start. Frames are stepped by hand, by a fixed number where the
 * exact frame matters and otherwise until a condition holds.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.App;

public class StartFlowTests
{
    [Fact]
    public void First_start_without_a_locale_shows_the_language_selection_and_sends_nothing()
    {
        using var run = new AppRun();
        Assert.True(run.StepUntilSettled());

        Assert.Equal(ScreenID.languageSelection, Game.actScreen!.id);
        Assert.True(Game.actScreen.Object.ActiveInHierarchy);
        Assert.Empty(AppPlatform.SentEvents);
        // Both traces of an event are checked, the list in memory and the file on disk, since
        // either alone could miss one.
        Assert.False(File.Exists(Path.Combine(run.DataFolder, "analytics.jsonl")));
        Assert.True(AppRun.LogHas("LOCA: "));
        // A start must not store a locale by itself, or the next launch would no longer ask for
        // the language.
        Assert.False(run.Runtime.Settings.HasKey("locale"));
        Assert.Equal(30, run.Runtime.Clock.TargetFrameRate);
        // The overlay has faded out and gone, so it no longer covers the screen.
        Assert.False(Overlay.instance!.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// acceptedKey is the setting stored as accepted, or null for none. The key carries the
    /// language, so legal_v2_de together with the locale en still leads to the legal notice, and no
    /// start event is sent.
    /// </summary>
    [Theory]
    [InlineData("de", "legal_v2_de", ScreenID.tutorialSelection, true)]
    [InlineData("en", "legal_v2_en", ScreenID.tutorialSelection, true)]
    [InlineData("en", "legal_v2_de", ScreenID.legalSelection, false)] // accepted in the other language only
    [InlineData("de", null, ScreenID.legalSelection, false)]
    public void A_stored_locale_goes_to_the_game_list_only_when_its_notice_was_accepted(string locale, string? acceptedKey, ScreenID expected, bool startedEvent)
    {
        using var run = new AppRun(s =>
        {
            s.SetString("locale", locale);
            if (acceptedKey != null) s.SetInt(acceptedKey, 1);
        });
        Assert.True(run.StepUntilSettled());

        Assert.Equal(expected, Game.actScreen!.id);
        Assert.Equal(locale, LocaManager.GetLocale());
        Assert.True(AppRun.LogHas("LOCA: " + locale));
        if (startedEvent)
        {
            var (name, parameters) = Assert.Single(AppPlatform.SentEvents);
            Assert.Equal("app_started", name);
            Assert.Equal("BRENNIK", parameters["app_version"]);
            Assert.Equal(locale, parameters["language"]);
            // The file holds one event per line, so a single line means that the event was written
            // once.
            var line = Assert.Single(File.ReadAllLines(Path.Combine(run.DataFolder, "analytics.jsonl")));
            Assert.Contains("\"app_started\"", line);
            Assert.Contains("\"app_version\":\"BRENNIK\"", line);
        }
        else Assert.Empty(AppPlatform.SentEvents);
    }

    [Fact]
    public void The_scene_holds_one_screen_per_id_as_a_direct_child_of_the_interface_root()
    {
        using var run = new AppRun();
        // The main scene is loaded at the end of the second frame, so after three steps its
        // objects are in place.
        run.Host.Step(3);

        var ui = run.Runtime.Find("/_ui_system")!;
        foreach (var id in Enum.GetValues<ScreenID>().Where(i => i != ScreenID.undef))
        {
            var obj = ui.FindChild(id.ToString());
            Assert.NotNull(obj);
            // The lookup by name in the tree and the lookup by id in UISystem have to lead to the
            // same object; a screen entered under the wrong id would fail here.
            Assert.Same(obj, UISystem.GetScreen(id)!.Object);
        }
        Assert.NotNull(run.Runtime.Find("/_global")!.GetComponent<Game>());
        Assert.NotNull(run.Runtime.Find("/global")!.GetComponent<LocaManager>());
        // Drawn in tree order: the overlay in front of every screen and notice, the busy indicator in front of it.
        var names = ui.Children.Select(c => c.Name).ToList();
        int overlay = names.IndexOf("Overlay");
        Assert.True(overlay > names.IndexOf("OfflineNotice"));
        // The loop above has already proved that the screens exist, so an index of -1 for a
        // missing name cannot slip through this comparison.
        Assert.All(Enum.GetNames<ScreenID>().Skip(1), n => Assert.True(names.IndexOf(n) < overlay));
        Assert.Equal(overlay + 1, names.IndexOf("BusyIndicator"));
    }

    [Fact]
    public void The_start_scene_picks_a_quality_level_loads_the_main_scene_and_stops_the_busy_indicator()
    {
        using var run = new AppRun();
        run.Host.Step(2); // "start" loads at the end of the first frame, the main scene at the end of the next
        Assert.Equal("main", run.Runtime.Scenes.ActiveSceneName);
        // Single throws unless exactly one such message was logged, so this also proves that the
        // level is picked only once.
        Assert.Matches(@"^QualitySetter: SetQualityLevel\((low|medium|high)\)$",
            Brennik.Engine.Logging.Log.Snapshot().Select(e => e.Message).Single(m => m.StartsWith("QualitySetter: ")));
        Assert.False(AppPlatform.BusyIndicatorShown);
        Assert.NotNull(run.Runtime.Find("/global"));
        run.Host.Step(); // the loader removes itself when it starts
        Assert.Null(run.Runtime.Find("/LogicLoader"));
    }

    /// <summary>
    /// The level depends on both memory and window size. With 1000 MB, 1080 × 1920 gives high but
    /// 540 × 960 gives medium; at the larger size, 600 MB gives medium and 300 MB gives low.
    /// </summary>
    [Theory]
    [InlineData(1000, 1080, 1920, "high")]
    [InlineData(600, 1080, 1920, "medium")]
    [InlineData(1000, 540, 960, "medium")]
    [InlineData(300, 1080, 1920, "low")]
    public void The_start_scene_sets_the_quality_level_of_the_machine(long memoryMb, int width, int height, string level)
    {
        // The override is static, so it has to be set before the run starts and cleared in the
        // finally block, or later tests would see this memory size.
        Brennik.Engine.Platform.SystemInfo.SystemMemorySizeOverride = memoryMb;
        try
        {
            using var run = new AppRun(width: width, height: height);
            run.Host.Step(2);
            Assert.Equal(level, Brennik.Engine.Platform.QualitySettings.LevelName);
            Assert.True(AppRun.LogHas("QualitySetter: SetQualityLevel(" + level + ")"));
        }
        finally { Brennik.Engine.Platform.SystemInfo.SystemMemorySizeOverride = null; }
    }

    [Fact]
    public void Loading_the_main_scene_again_keeps_the_first_global_objects_and_runs_no_hooks_of_the_copies()
    {
        // The stored locale makes the start log "LOCA: en" once; the count below uses that line to
        // detect a second start.
        using var run = new AppRun(s => s.SetString("locale", "en"));
        Assert.True(run.StepUntilSettled());
        var game = Game.instance;
        var ui = UISystem.instance;
        var shown = Game.actScreen;

        // The load takes effect during the following steps, not in this call, hence the five
        // frames before the checks.
        run.Runtime.Scenes.Load("main");
        run.Host.Step(5);

        Assert.Single(run.Runtime.SceneRoot.Children, o => o.Name == "_global");
        Assert.Single(run.Runtime.SceneRoot.Children, o => o.Name == "_ui_system");
        Assert.Single(run.Runtime.SceneRoot.Children, o => o.Name == "global");
        Assert.Same(game, Game.instance);
        Assert.Same(ui, UISystem.instance);
        Assert.Same(shown, Game.actScreen);
        // A second line would mean that the start code of a copied object had run.
        Assert.Equal(1, AppRun.LogCount("LOCA: en"));
        Assert.Equal("en", LocaManager.GetLocale()); // the rebuilt scene's template did not take over
        // Looking up a text shows that the loaded strings survived as well, not only the name of
        // the locale.
        Assert.Equal(" KB", LocaManager.GetString("KILOBYTE"));
    }

    [Fact]
    public void A_restart_runs_the_start_flow_again_as_for_a_returning_user()
    {
        using var run = new AppRun();
        Assert.True(run.StepUntilSettled());
        Assert.Equal(ScreenID.languageSelection, Game.actScreen!.id);

        // What the language selection and the legal notice store when the user goes through them.
        Game.SetLoca("de");
        run.Runtime.Settings.SetInt("legal_v2_de", 1);
        var firstGame = Game.instance;

        TestLoadScene.Restart();
        // The active scene is already called "main" when the restart is requested, so the name
        // alone would be true at once. Waiting for a different Game instance makes sure that the
        // reload has really happened.
        Assert.True(run.Host.StepUntil(() => run.Runtime.Scenes.ActiveSceneName == "main" && Game.instance != firstGame));
        Assert.True(run.StepUntilSettled());

        Assert.True(AppRun.LogHas("*** Restart Scene"));
        Assert.Equal(ScreenID.tutorialSelection, Game.actScreen!.id);
        // The first pass ended on the language selection and sent nothing, so this single event
        // belongs to the restarted flow.
        Assert.Equal("app_started", Assert.Single(AppPlatform.SentEvents).Name);
        Assert.Single(run.Runtime.SceneRoot.Children, o => o.Name == "_global");
        Assert.Single(run.Runtime.SceneRoot.Children, o => o.Name == "_ui_system");
        // A restart replaces the global objects, whereas loading the main scene again keeps them.
        Assert.True(firstGame!.IsDestroyed);
    }
}
