/*
 * Tests the cross-fade on small hand-built sub-screens, in an app run without its scenes.
 * SubScreen returns the views whose alpha is read later, and the fader is a component on a host
 * object that holds the screens. The host has to run one step before StartFade, which is static
 * and reaches the fader without being handed it.
 */
using Brennik.App.Tests.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.Tests.Tutorial;

/// <summary>The cross-fade between two sub-screens and what of a sub-screen fades.</summary>
public sealed class TutorialFaderTests
{
    static (SceneObject Root, ImageView Icon, ImageView Background, Text Title) SubScreen(string name, out TutorialScreen screen)
    {
        screen = new TutorialScreen();
        // The alpha of 200 is deliberately not full, so a test can tell whether a fade returns to
        // the colour's own alpha or simply to 255.
        var icon = new ImageView { Color = new Color(255, 255, 255, 200) };
        var background = new ImageView { Color = new Color(10, 20, 30, 255) };
        var title = new Text { Color = new Color(0, 0, 0, 255) };
        // Starts inactive and is not returned; a test looks it up by name to see whether the fade
        // has shown it.
        var hiddenIcon = new SceneObject("ic_button_later") { Components = { new ImageView() } };
        hiddenIcon.SetActive(false);
        var root = new SceneObject(name)
        {
            Components = { screen },
            Children =
            {
                new SceneObject("Background") { Components = { background } },
                new SceneObject("ic_button_play") { Components = { icon } },
                new SceneObject("Title") { Components = { title } },
                hiddenIcon,
            },
        };
        return (root, icon, background, title);
    }

    [Fact]
    public void The_old_screen_fades_out_over_half_a_second_the_callback_hears_the_midpoint_and_the_end()
    {
        using var run = new AppRun(loadScenes: false);
        var fader = new TutorialFader { fadeTime = 0.5f };
        var (from, icon, background, title) = SubScreen("from", out var start);
        var (to, toIcon, _, toTitle) = SubScreen("to", out var target);
        run.Runtime.Add(new SceneObject("host") { Components = { fader }, Children = { from, to } });
        run.Host.Step();
        var calls = new List<(bool, double)>();
        double t0 = run.Runtime.Clock.Time;
        // Records the flag and the time since the start: true marks the midpoint, when the old
        // screen has gone, and false the end.
        TutorialFader.StartFade(start, target, b => calls.Add((b, run.Runtime.Clock.Time - t0)));
        Assert.Equal(0, toIcon.Color.A); // the new screen starts invisible
        Assert.Equal(0, toTitle.Color.A);

        // Half of the 0.5 seconds of fading out, so about half of each alpha should be left: 100
        // of 200 and 127 of 255.
        run.Host.StepSeconds(0.25);
        Assert.InRange(icon.Color.A, 90, 110);    // 200 × about one half
        Assert.InRange(title.Color.A, 115, 140);  // 255 × about one half
        Assert.Equal(255, background.Color.A);    // backgrounds do not fade
        run.Host.StepSeconds(1);
        Assert.Equal(2, calls.Count);
        Assert.True(calls[0].Item1);
        Assert.InRange(calls[0].Item2, 0.48, 0.55);
        Assert.False(calls[1].Item1);
        // Fading out and fading in take 0.5 seconds each, so the end falls at about 1.0; the range
        // leaves room for the length of a frame.
        Assert.InRange(calls[1].Item2, 0.98, 1.05);
        Assert.Equal(200, toIcon.Color.A);
        Assert.Equal(TutorialFader.State.undef, fader.state);
        // An image named for fading that was hidden is collected and shown.
        Assert.True(from.FindChild("ic_button_later")!.ActiveSelf);
        // The two icons and the title; the background is not among the elements.
        Assert.Equal(3, start.elements.Count);
    }

    [Fact]
    public void Without_a_start_or_target_screen_only_the_other_one_fades()
    {
        using var run = new AppRun(loadScenes: false);
        var fader = new TutorialFader();
        var (to, toIcon, _, _) = SubScreen("to", out var target);
        run.Runtime.Add(new SceneObject("host") { Components = { fader }, Children = { to } });
        run.Host.Step();
        var calls = new List<bool>();
        // With no old screen the callback still hears both the midpoint and the end, so a caller
        // that switches state at the midpoint works the same way.
        TutorialFader.StartFade(null, target, calls.Add);
        run.Host.StepSeconds(1.1);
        Assert.Equal(new[] { true, false }, calls);
        Assert.Equal(200, toIcon.Color.A);
    }
}
