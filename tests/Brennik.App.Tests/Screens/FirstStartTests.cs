/*
 * Drives a whole app run through its opening screens, from the language choice over the legal
 * notice and the introduction to the list, and checks what each step stores. Each test builds an
 * AppRun, whose optional callback fills the settings that decide where the run opens, lets it
 * settle, then presses buttons by id and compares ScreenDriver.Current with the expected screen.
 * Progress is kept per language under "legal_v2_" and "introtutorial_" plus the language code, so
 * one language can be accepted while another still has to pass the notice.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Raylib_cs;

namespace Brennik.App.Tests.Screens;

public class FirstStartTests
{
    [Fact]
    public void A_first_start_goes_language_legal_intro_list_and_remembers_each_step()
    {
        using var run = new AppRun();
        Assert.True(run.StepUntilSettled());
        Assert.Equal(ScreenID.languageSelection, ScreenDriver.Current);
        Assert.False(run.IsShown("play"));                       // nothing selected yet
        Assert.False(run.IsShown("back"));                       // no accepted notice to go back to

        // Pressing a language only selects it: "play" appears after one more step, and the screen
        // changes only when "play" is pressed.
        run.Press("en");
        run.Host.Step();
        Assert.True(run.IsShown("play"));
        var languages = ScreenDriver.Screen<LanguageSelection>(ScreenID.languageSelection);
        Assert.Equal("English", languages.titleText!.Value);
        // The selected language's button is enlarged to 1.2 while the other keeps 1. The last
        // argument compares the floats to three decimal places.
        Assert.Equal(1.2f, languages.locaNames.Single(n => n.locaID == "en").button!.Object.LocalScale.X, 3);
        Assert.Equal(1f, languages.locaNames.Single(n => n.locaID == "de").button!.Object.LocalScale.X, 3);
        run.PressAndSettle("play");
        Assert.Equal(ScreenID.legalSelection, ScreenDriver.Current);
        Assert.Equal("en", run.Runtime.Settings.GetString("locale"));
        Assert.True(AppRun.LogHas("Loca selected: en"));
        Assert.Equal("Privacy", ScreenDriver.Screen<LegalSelection>(ScreenID.legalSelection).titleText!.Value);

        run.PressAndSettle("Accept");
        Assert.Equal(ScreenID.introTutorial, ScreenDriver.Current);
        Assert.Equal(1, run.Runtime.Settings.GetInt("legal_v2_en"));
        // Assert.Single also fails when a second event was sent, so up to here the run has
        // reported its start exactly once, with the language just chosen.
        var (name, parameters) = Assert.Single(AppPlatform.SentEvents);
        Assert.Equal(("app_started", "BRENNIK", "en"), (name, parameters["app_version"], parameters["language"]));

        // Four presses take the page number from 1 to 5. The key is still missing on page 5,
        // because only the fifth "next" ends the introduction and stores it.
        for (int page = 1; page < 5; page++) { run.Press("next"); run.Host.Step(); }
        Assert.Equal(5, ScreenDriver.Screen<IntroTutorial>(ScreenID.introTutorial).pageNr);
        Assert.False(run.Runtime.Settings.HasKey("introtutorial_en"));
        run.PressAndSettle("next");
        Assert.Equal(ScreenID.tutorialSelection, ScreenDriver.Current);
        Assert.Equal(1, run.Runtime.Settings.GetInt("introtutorial_en"));
    }

    [Fact]
    public void A_language_accepted_before_goes_straight_to_the_list_and_a_new_one_through_the_notice()
    {
        using var run = new AppRun(s =>
        {
            // German has an accepted notice but no "introtutorial_de", and the run still opens on
            // the list.
            s.SetString("locale", "de");
            s.SetInt("legal_v2_de", 1);
            s.SetInt("legal_v2_en", 1);
            s.SetInt("introtutorial_en", 1);
        });
        Assert.True(run.StepUntilSettled());
        Assert.Equal(ScreenID.tutorialSelection, ScreenDriver.Current);

        run.OpenMenu();
        run.PressAndSettle("language");
        Assert.Equal(ScreenID.languageSelection, ScreenDriver.Current);
        Assert.Equal("Deutsch", ScreenDriver.Screen<LanguageSelection>(ScreenID.languageSelection).titleText!.Value);
        run.Press("en");
        run.PressAndSettle("play");
        Assert.Equal(ScreenID.tutorialSelection, ScreenDriver.Current);
        Assert.Equal("en", LocaManager.GetLocale());

        // Zero counts as not accepted. Only the English notice is taken back, so the same presses
        // as above now stop at the notice.
        run.Runtime.Settings.SetInt("legal_v2_en", 0);
        run.OpenMenu();
        run.PressAndSettle("language");
        run.Press("en");
        run.PressAndSettle("play");
        Assert.Equal(ScreenID.legalSelection, ScreenDriver.Current);
        run.PressAndSettle("Accept");
        Assert.Equal(ScreenID.tutorialSelection, ScreenDriver.Current); // the introduction was seen in English before
    }

    [Fact]
    public void Back_on_the_language_selection_before_any_acceptance_does_nothing()
    {
        using var run = new AppRun();
        Assert.True(run.StepUntilSettled());
        // The button is hidden at this point, so the handler is called directly instead of through
        // a press.
        ScreenDriver.Screen<LanguageSelection>(ScreenID.languageSelection).OnClick("back");
        run.Host.Step(30);
        Assert.Equal(ScreenID.languageSelection, ScreenDriver.Current);
        // Equal current and next screens mean that no change is still pending after the thirty
        // steps.
        Assert.Same(Game.actScreen, Game.nextScreen);
    }

    [Theory]
    [InlineData(true)]   // the notice's own back button on a first start
    [InlineData(false)]  // the platform's back key while the notice is read from the menu
    public void Back_on_the_legal_notice_revokes_the_acceptance_and_shows_the_language_selection(bool firstStart)
    {
        using var run = new AppRun(s =>
        {
            s.SetString("locale", "de");
            // Without these two values the stored language alone leads to the notice; with them
            // the run opens on the list and the notice is reached through the menu.
            if (!firstStart) { s.SetInt("legal_v2_de", 1); s.SetInt("introtutorial_de", 1); }
        });
        Assert.True(run.StepUntilSettled());
        if (firstStart)
        {
            Assert.Equal(ScreenID.legalSelection, ScreenDriver.Current);
            Assert.True(run.IsShown("Accept"));
            run.Press("back");
        }
        else
        {
            run.OpenMenu();
            run.PressAndSettle("legal");
            Assert.Equal(ScreenID.legalSelection, ScreenDriver.Current);
            Assert.False(run.IsShown("Accept"));                 // only read, not asked
            Assert.False(run.IsShown("quit"));
            run.Runtime.Input.FeedKeyPress(KeyboardKey.Escape);
        }
        run.Host.Step(2);
        Assert.True(run.StepUntilSettled());
        Assert.Equal(ScreenID.languageSelection, ScreenDriver.Current);
        // GetInt also gives 0 for a missing key, so HasKey is needed to show that going back wrote
        // the 0, even on a first start where the key did not exist.
        Assert.True(run.Runtime.Settings.HasKey("legal_v2_de"));
        Assert.Equal(0, run.Runtime.Settings.GetInt("legal_v2_de"));
    }

    [Fact]
    public void Quit_on_the_legal_notice_goes_to_the_background_and_ends_the_run()
    {
        using var run = new AppRun(s => s.SetString("locale", "en"));
        Assert.True(run.StepUntilSettled());
        run.Press("quit");
        // No step runs between the press and these checks, so both flags must be set by the press
        // itself.
        Assert.True(run.Runtime.IsInBackground);
        Assert.True(run.Runtime.QuitRequested);
        Assert.Equal(0, run.Runtime.Settings.GetInt("legal_v2_en"));
    }
}
