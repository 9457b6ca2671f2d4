/*
 * Drives the running app through its menu screens and checks the rating prompt, the introduction
 * pages, the first-install cover, the credits and the drag threshold. Each test builds its own
 * AppRun from seeded settings, waits until the start has settled, then presses buttons by id and
 * reads components, stored settings and the log. Host steps move the app forward, but the rating
 * tests swap RateApp's clock for a local variable, so minutes of viewing pass without stepping.
 * Stepping is still needed after a press or a visit, because fades and screen switches take
 * frames.
 */
using Brennik.App.App;
using Brennik.App.Content;
using Brennik.App.Tests.App;

namespace Brennik.App.Tests.Screens;

public class MenuScreensTests
{
    /// <summary>
    /// Notes each target and answers true, so a test can check what would have been opened while
    /// nothing leaves the process.
    /// </summary>
    sealed class RecordingLauncher : Brennik.Engine.Platform.ILauncher
    {
        public readonly List<string> Opened = new();
        public bool Open(string target) { Opened.Add(target); return true; }
    }

    /// <summary>
    /// Stores the language plus the legal and introduction marks for that same language. The start
    /// then passes over those screens and settles on the game list; marks for another locale would
    /// not match, because the locale is part of both keys.
    /// </summary>
    static AppRun ReturningUser(string locale = "en") => new(s =>
    {
        s.SetString("locale", locale);
        s.SetInt("legal_v2_" + locale, 1);
        s.SetInt("introtutorial_" + locale, 1);
    });

    // Each visit is (seconds on a detail screen, seconds after it before the next one).
    [Theory]
    [InlineData(new[] { 119.0 }, false, false)]
    [InlineData(new[] { 119.0, 1.0 }, false, true)]        // the second visit brings the sum to 120
    [InlineData(new[] { 60.0, 60.0 }, true, false)]        // rated in this language: never again
    [InlineData(new[] { 200.0 }, false, true)]
    public void The_rating_prompt_needs_120_seconds_on_detail_screens(double[] visits, bool rated, bool shown)
    {
        using var run = ReturningUser();
        Assert.True(run.StepUntilSettled());
        // The visits of this row add up to 120 seconds, so the stored rating is the only thing
        // left that can hold the prompt back.
        if (rated) run.Runtime.Settings.SetInt("rateapp" + "en", 1);
        var rate = RateApp.instance!;
        double now = 10;
        // The lambda captures the variable, not its value, so later additions to now are what the
        // prompt reads as time.
        rate.now = () => now;
        foreach (var seconds in visits)
        {
            rate.StartTimer();
            now += seconds;
            rate.RateAppInStore();
            // Time between visits: for { 119, 1 } the clock runs 10, 129, 134, 135, and StartTimer
            // at 134 begins the second visit afresh, giving 119 + 1 = 120.
            now += 5;
        }
        run.Host.StepSeconds(1);
        Assert.Equal(shown, rate.IsShown);
        if (shown) Assert.Equal(1f, rate.canvasGroup!.Alpha, 2);
        // The log line belongs to too little viewing time, so the rated row, which reaches 120, is
        // left out.
        if (!shown && !rated) Assert.True(AppRun.LogHas("myTimerViewSum < minViewInterval!"));
    }

    [Fact]
    public void Not_now_waits_600_seconds_and_rating_opens_the_store_once_and_for_good()
    {
        using var run = ReturningUser();
        Assert.True(run.StepUntilSettled());
        var rate = RateApp.instance!;
        var launcher = new RecordingLauncher();
        // The launcher has to be in place before "rate" is pressed, since that press opens the
        // store address.
        Brennik.Engine.Platform.PlatformServices.For(run.Runtime).Launcher = launcher;
        run.Runtime.Settings.SetString("rateapp_store_url", "https://store.example/brennik");
        double now = 0;
        rate.now = () => now;
        // One detail visit without a gap afterwards, so the clock values below are plain sums.
        void Visit(double seconds) { rate.StartTimer(); now += seconds; rate.RateAppInStore(); }

        Visit(130);
        run.Host.StepSeconds(1);
        Assert.True(rate.IsShown);
        run.Press("notnow");
        run.Host.StepSeconds(1);
        Assert.False(rate.IsShown);                              // faded out and hidden

        Visit(130);                                              // 130 s after declining: too soon
        run.Host.StepSeconds(1);
        Assert.False(rate.IsShown);
        // Declined at 130, and the second visit ended at 260. Adding 470 gives 730, so the third
        // visit starts exactly 600 seconds after the refusal and ends at 860.
        now += 600 - 130;
        Visit(130);
        run.Host.StepSeconds(1);
        Assert.True(rate.IsShown);

        run.Press("rate");
        run.Host.StepSeconds(1);
        Assert.False(rate.IsShown);
        Assert.True(AppRun.LogHas("OnClickRateNow()"));
        Assert.True(AppRun.LogHas("rateURL: https://store.example/brennik"));
        Assert.Equal(new[] { "https://store.example/brennik" }, launcher.Opened);
        // The key is "rateapp" followed by the language, the same one the 120-second test sets by
        // hand.
        Assert.Equal(1, run.Runtime.Settings.GetInt("rateappen"));
        // Far more than both the 600-second wait and the 120 viewing seconds, so only the stored
        // rating can keep the prompt hidden.
        now += 10000;
        Visit(500);
        run.Host.StepSeconds(1);
        Assert.False(rate.IsShown);
    }

    [Fact]
    public void The_intro_pages_stay_between_one_and_five_with_back_only_from_page_two()
    {
        using var run = ReturningUser("de");
        Assert.True(run.StepUntilSettled());
        run.OpenMenu();
        run.PressAndSettle("tutorial");
        var intro = ScreenDriver.Screen<IntroTutorial>(ScreenID.introTutorial);
        Assert.Equal(1, intro.pageNr);
        Assert.False(run.IsShown("back"));
        // Called directly because the button is hidden on page one and Press would fail. Two calls
        // would lead to page -1 if the number were not held at one.
        intro.OnClickBack();
        intro.OnClickBack();
        run.Host.Step();
        Assert.Equal(1, intro.pageNr);

        var texts = new List<string>();
        for (int page = 1; page <= 5; page++)
        {
            Assert.Equal(page, intro.pageNr);
            Assert.Equal(page > 1, run.IsShown("back"));
            texts.Add(intro.IntroText!.Value);
            Assert.NotNull(intro.IntroImage!.Sprite);            // the page's picture for this language
            // Next is pressed on pages one to four only, and the page check at the top of the
            // following round confirms the move. The loop therefore ends on page five, from where
            // one back must give four.
            if (page < 5) { run.Press("next"); run.Host.Step(); }
        }
        // Five different texts show that the text changed with each page number, not just the
        // number itself.
        Assert.Equal(5, texts.Distinct().Count());
        Assert.DoesNotContain(texts, t => t.StartsWith("UNKNOWN_LOCA_"));
        run.Press("back");
        run.Host.Step();
        Assert.Equal(4, intro.pageNr);
    }

    [Fact]
    public void The_first_install_cover_shows_while_the_queue_runs_and_completes_once()
    {
        // No "first_install" value is stored here, which is what makes the component start with
        // isFirstInstall set.
        using var run = new AppRun(s => { s.SetString("locale", "de"); s.SetInt("legal_v2_de", 1); s.SetInt("introtutorial_de", 1); });
        Assert.True(run.StepUntilSettled());
        var cover = run.Runtime.Find("/_ui_system/CheckFirstInstall/FirstInstall")!;
        var check = run.Runtime.Find("/_ui_system/CheckFirstInstall")!.GetComponent<CheckFirstInstall>()!;
        Assert.True(check.isFirstInstall);
        Assert.False(cover.ActiveSelf);

        // Three queued entries give maxDownloads 3, and as none has finished, the progress stays
        // 0.
        for (int i = 0; i < 3; i++) Downloader.Download("games/x" + i, Path.Combine(run.DataFolder, "x" + i), "x", "", 10, null, false);
        run.Host.Step(2);
        Assert.True(cover.ActiveSelf);
        Assert.Equal(3, check.maxDownloads);
        Assert.Equal(0f, check.Progress);
        Assert.False(run.Runtime.Settings.HasKey("first_install"));

        // Emptying the queue ends the wait without real transfers: the cover goes, the setting
        // becomes 1 and the completion line is logged.
        Downloader.Clear();
        run.Host.Step(2);
        Assert.False(cover.ActiveSelf);
        Assert.Equal(1, run.Runtime.Settings.GetInt("first_install"));
        Assert.Equal(1, AppRun.LogCount("*** FirstInstall Complete!"));
        Assert.False(check.isFirstInstall);

        // Later downloads cover the list again but are no first install.
        Downloader.Download("games/y", Path.Combine(run.DataFolder, "y"), "y", "", 10, null, false);
        run.Host.Step(2);
        Assert.True(cover.ActiveSelf);
        Downloader.Clear();
        run.Host.Step(2);
        Assert.False(cover.ActiveSelf);
        Assert.Equal(1, AppRun.LogCount("*** FirstInstall Complete!"));

        // The setting was 1 until here, so reading 0 afterwards shows that the reset wrote or
        // removed it.
        check.ResetFirstInstall();
        Assert.True(AppRun.LogHas("*** ResetFirstInstall()"));
        Assert.Equal(0, run.Runtime.Settings.GetInt("first_install"));
    }

    [Fact]
    public void Credits_show_the_logo_of_the_current_language_and_back_returns_to_the_list()
    {
        using var run = ReturningUser("de");
        Assert.True(run.StepUntilSettled());
        run.OpenMenu();
        run.PressAndSettle("credits");
        var credits = ScreenDriver.Screen<Credits>(ScreenID.credits);
        Assert.Equal("Über Brennik", credits.title!.Value);
        // Comparing the whole list proves both that the German logo is active and that no other
        // one is.
        Assert.Equal(new[] { "de" }, credits.locaLogos.Where(l => l.image!.Object.ActiveSelf).Select(l => l.langID));
        run.PressAndSettle("back");
        Assert.Equal(ScreenID.tutorialSelection, ScreenDriver.Current);
        Assert.True(AppRun.LogHas("Credits.back"));
    }

    [Fact]
    public void A_screen_shown_after_the_window_grew_scales_the_drag_threshold_to_the_new_canvas()
    {
        using var run = ReturningUser();
        Assert.True(run.StepUntilSettled());
        var events = run.Runtime.Find("/_ui_system")!.GetComponent<Brennik.Engine.Ui.EventSystem>()!;
        Assert.Equal(10, events.PixelDragThreshold);

        run.Host.Resize(2160, 3840);
        run.Host.Step(2);
        run.OpenMenu();
        run.PressAndSettle("credits");
        // Makes sure the switch really happened, because the new threshold is expected from
        // showing a screen after the resize.
        Assert.Equal(ScreenID.credits, Game.actScreen?.id);
        Assert.Equal(20, events.PixelDragThreshold);
    }
}
