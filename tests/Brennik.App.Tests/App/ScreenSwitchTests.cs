/*
 * Drives the screen switches, the back key and the frame rate of Game against the recording
 * screens of ShellFixture, and reads what happened from their Calls lists. The fixture starts on
 * the language selection with that screen's calls cleared, so the lists hold only what the test
 * caused. A faded switch takes several frames: the overlay turns opaque, the screens are swapped,
 * and the Show of the new screen fades the overlay out again. A switch without fading is finished
 * when the call returns.
 */
using Brennik.App.App;
using Brennik.Engine.Logging;
using Raylib_cs;

namespace Brennik.App.Tests.App;

public class ScreenSwitchTests
{
    [Fact]
    public void Two_faded_switches_in_one_frame_end_on_the_second()
    {
        using var f = new ShellFixture();
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
        Game.SetNextScreen(ScreenID.credits, true);
        Assert.True(f.Run.StepUntilSettled());

        Assert.Same(f.Credits, Game.actScreen);
        Assert.Empty(f.Games.Calls);
        // Two requests still close the old screen only once, and the first target above was never
        // shown.
        Assert.Equal(new[] { "Close" }, f.Language.Calls);
        Assert.Equal(new[] { "Show" }, f.Credits.Calls);
    }

    [Fact]
    public void A_faded_switch_swaps_the_screens_only_once_the_overlay_is_opaque()
    {
        using var f = new ShellFixture();
        Game.SetNextScreen(ScreenID.credits, true);
        var overlay = Overlay.instance!;
        f.Run.Host.Step(); // 1/30 s into the 0.6 s fade
        // One step gives roughly 0.033 / 0.6 = 0.06, so the fade is running but far from opaque.
        Assert.True(overlay.alpha is > 0 and < 1);
        Assert.Same(f.Language, Game.actScreen);

        Assert.True(f.Run.Host.StepUntil(() => overlay.alpha >= 1));
        Assert.Same(f.Language, Game.actScreen); // the opaque frame is drawn before the swap
        f.Run.Host.Step();
        Assert.Same(f.Credits, Game.actScreen);
        Assert.False(f.Language.Object.ActiveSelf);
    }

    [Fact]
    public void A_switch_without_fading_happens_at_once()
    {
        using var f = new ShellFixture();
        Game.SetNextScreen(ScreenID.credits, false);
        // No step is run before this check, so the swap has to happen inside SetNextScreen itself.
        Assert.Same(f.Credits, Game.actScreen);
        Assert.Equal(new[] { "Close" }, f.Language.Calls);
        Assert.True(f.Credits.Object.ActiveInHierarchy);
    }

    [Fact]
    public void An_unknown_screen_is_logged_and_the_current_screen_stays()
    {
        using var f = new ShellFixture();
        Game.SetNextScreen(ScreenID.faq, true);
        // 30 frames are about one second, longer than the 0.6 s fade, so a switch started for the
        // unknown screen would have completed by now.
        f.Run.Host.Step(30);

        Assert.True(AppRun.LogHas("SetNextScreen: Screen faq not found!"));
        Assert.Same(f.Language, Game.actScreen);
        Assert.Empty(f.Language.Calls);
        // The overlay must not be left active, or it would cover the screen that stays.
        Assert.False(Overlay.instance!.Object.ActiveSelf);
    }

    [Fact]
    public void The_back_key_reaches_the_current_screen_as_back_and_does_nothing_without_one()
    {
        using var f = new ShellFixture();
        // The key press is only queued here; the next step delivers it to the current screen.
        f.Run.Runtime.Input.FeedKeyPress(KeyboardKey.Escape);
        f.Run.Host.Step();
        Assert.Equal(new[] { "OnClick:back" }, f.Language.Calls);

        Game.actScreen = null;
        f.Run.Runtime.Input.FeedKeyPress(KeyboardKey.Escape);
        f.Run.Host.Step();
        // The list still holds the single entry from before, so the second press reached no
        // screen; the log check below rules out an error on the way.
        Assert.Equal(new[] { "OnClick:back" }, f.Language.Calls);
        Assert.DoesNotContain(Log.Snapshot(), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void GoToSelection_shows_its_target_at_once_without_closing_the_current_screen()
    {
        using var f = new ShellFixture();
        Game.GoToSelection(false);
        Assert.Same(f.Games, Game.actScreen);
        Assert.Equal(new[] { "Show" }, f.Games.Calls);
        // Unlike SetNextScreen, this path leaves the old screen without a Close call.
        Assert.Empty(f.Language.Calls);

        // The overlay was transparent, so its fade-in was reversed at once and the pending callback dropped.
        Assert.True(f.Run.StepUntilSettled());
        f.Run.Host.Step(30);
        // A second Show here would mean that the dropped fade-in callback had still carried out
        // the switch.
        Assert.Equal(new[] { "Show" }, f.Games.Calls);
    }

    [Fact]
    public void GoToSelection_to_a_screen_the_scene_lacks_keeps_the_current_screen()
    {
        using var f = new ShellFixture();
        // Replaces the screen table with one that has no game list, so the lookup of
        // tutorialSelection fails.
        UISystem.instance!.screens = new IScreen?[] { f.Language, f.Credits };
        Game.GoToSelection(false);
        Assert.True(AppRun.LogHas("SetNextScreen: Screen tutorialSelection not found!"));
        Assert.Same(f.Language, Game.actScreen);
        Assert.Empty(f.Language.Calls);

        // The back key shows that the language selection is not just still referenced but still
        // receives input.
        f.Run.Runtime.Input.FeedKeyPress(KeyboardKey.Escape);
        f.Run.Host.Step();
        Assert.Equal(new[] { "OnClick:back" }, f.Language.Calls);
    }

    [Fact]
    public void Frame_rates_are_logged_by_name_and_set_on_the_engine()
    {
        using var f = new ShellFixture();
        Game.SetFrameRate(FrameRate.low);
        Assert.Equal(15, f.Run.Runtime.Clock.TargetFrameRate);
        Game.SetFrameRate(FrameRate.high);
        Assert.Equal(60, f.Run.Runtime.Clock.TargetFrameRate);
        Assert.True(AppRun.LogHas("Setting frame rate: low"));
        Assert.True(AppRun.LogHas("Setting frame rate: high"));
    }
}
