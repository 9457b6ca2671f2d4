/*
 * Tests the playback controls by pressing them in a running tutorial and comparing the visible
 * buttons, the player state and the narration. A tap or a button changes the state, sometimes at
 * once and sometimes at the midpoint of a fade, and the button layout follows the state, so many
 * checks run the host a frame or longer first. Further tests cover leaving for the menu, the saved
 * look of the subtitle, resizing a button and changing the player count from the chapter view.
 */
using Brennik.App.App;
using Brennik.App.Tests.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;
using System.Numerics;

namespace Brennik.App.Tests.Tutorial;

/// <summary>The playback controls: which buttons each state offers, the tap, pause and play, leaving, the subtitle's look.</summary>
public sealed class TutorialControlsTests
{
    /// <summary>
    /// Filters a fixed list of names, so the result keeps this order whatever the order in the
    /// scene, and the tests can compare whole arrays.
    /// </summary>
    static string[] Shown(PlayerFixture f) =>
        new[] { "back", "autoplay", "play", "pause", "restart", "prev", "next" }.Where(f.IsShown).ToArray();

    [Fact]
    public void Each_state_offers_its_buttons_and_the_first_and_last_steps_lack_the_way_out_of_the_range()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.StartTutorial(2);
        f.StepUntilState(TutorialState.playing);
        // One more frame lets the buttons follow the new state before they are counted.
        f.Run.Host.Step();
        Assert.Empty(Shown(f));

        // A tap on the scene: the controls fade in, the step plays on.
        f.Player.OnTap();
        Assert.Equal(TutorialState.playing, f.State); // until the cross-fade's midpoint
        f.StepUntilState(TutorialState.touched);
        // Step 0 is the first of the range, so prev is missing here and in the paused layout
        // below.
        Assert.Equal(new[] { "back", "autoplay", "pause", "next" }, Shown(f));
        Assert.True(f.Player.audioSource!.IsPlaying);
        // A tap on the empty area hides them again at once, without a fade.
        f.Player.OnTap();
        Assert.Equal(TutorialState.playing, f.State);
        f.Run.Host.Step();
        Assert.Empty(Shown(f));
        f.Player.OnTap();
        f.StepUntilState(TutorialState.touched);

        f.Press("pause");
        f.Run.Host.Step();
        Assert.Equal(TutorialState.paused, f.State);
        Assert.Equal(new[] { "back", "autoplay", "play", "next" }, Shown(f));
        Assert.False(f.Player.audioSource.IsPlaying);
        // The position is taken after the pause; half a second of running time must leave it
        // exactly where it was.
        double at = f.Player.audioSource.Time;
        f.Run.Host.StepSeconds(0.5);
        Assert.Equal(at, f.Player.audioSource.Time);

        f.Press("play");
        f.Run.Host.Step();
        Assert.Equal(TutorialState.playing, f.State);
        Assert.True(f.Player.audioSource.IsPlaying);
        Assert.Empty(Shown(f));

        // The last step: no next, also with steps after it in the list of a shorter range.
        f.Player.SetTutorialStep(4);
        f.Press("show"); // opens at the current step's chapter
        f.PressEntry("5");
        f.StepUntilState(TutorialState.stopped, 8);
        // An ended step offers restart in place of play or pause, and the last one has prev but no
        // next.
        Assert.Equal(new[] { "back", "autoplay", "restart", "prev" }, Shown(f));
    }

    [Fact]
    public void The_autoplay_button_toggles_the_choice_also_while_a_step_has_ended()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.StartTutorial(2);
        f.StepUntilState(TutorialState.stopped, 8);
        var controls = f.Player.Controls!;
        f.Press("autoplay");
        Assert.True(controls.setAutoPlay);
        Assert.True(controls.autoPlayMark!.ActiveSelf);
        // The choice takes effect only at the next playing layout, but a second press takes it back at once.
        f.Press("autoplay");
        Assert.False(controls.setAutoPlay);
        Assert.False(controls.autoPlayMark.ActiveSelf);
        // Were the choice still on, the ended step would give way to the next one; the step index
        // must stay 0 and restart must stay on offer.
        f.Run.Host.StepSeconds(2.5);
        Assert.Equal(0, f.Player.curTutorialStep);
        Assert.True(f.IsShown("restart"));
    }

    /// <summary>
    /// Leaving at step 0 reports that step's title ID, while leaving at step 5, the last one,
    /// reports "finished" instead of a title.
    /// </summary>
    [Theory]
    [InlineData(0, "T_INTRO")]
    [InlineData(5, "finished")]
    public void Back_leaves_for_the_menu_and_reports_where_the_user_dropped_out(int step, string reported)
    {
        using var f = new PlayerFixture(settings: s => s.SetInt(Tutorials.Tutorial.SavedStepKey(PlayerFixture.Id, 2, 2), step));
        f.Open();
        f.StartTutorial(2);
        f.StepUntilState(TutorialState.stopped, 5);
        f.Press("back");
        // Single also proves that the event was sent exactly once; the package id serves as the
        // name of the parameter that holds the title.
        var sent = AppPlatform.SentEvents.Single(e => e.Name == "tutorial_dropout");
        Assert.Equal(reported, sent.Params[PlayerFixture.Id]);
        Assert.Equal("de", sent.Params["language"]);
        f.StepUntilState(TutorialState.featureSelection);
        // The menu runs at 30 frames a second again, after the 60 used while a tutorial plays.
        Assert.Equal(30, f.Run.Runtime.Clock.TargetFrameRate);
        Assert.True(f.IsShown("tutorial"));
        // Entered anew, the player has no count chosen: the menu's header shows no player icon.
        Assert.Equal(-1, f.Player.numPlayers);
        Assert.False(f.Player.featureSelection!.GetComponent<TutorialScreen>()!.numPlayerSprite!.Enabled);
    }

    /// <summary>
    /// While a step plays, the back key only pauses and brings up the controls; the player leaves
    /// for the menu when back is pressed from there.
    /// </summary>
    [Fact]
    public void The_back_key_while_playing_pauses_into_the_controls_and_test_changes_nothing()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.StartTutorial(2);
        f.StepUntilState(TutorialState.playing);
        f.Player.OnClick("test");
        Assert.Equal(TutorialState.playing, f.State);
        Assert.True(f.Player.audioSource!.IsPlaying);
        f.Player.OnClick("back");
        Assert.Equal(TutorialState.paused, f.State);
        f.Run.Host.StepSeconds(3); // paused: a step with a stop mark does not end for lack of narration
        Assert.Equal(TutorialState.paused, f.State);
        Assert.Equal(0, f.Player.curTutorialStep);
    }

    [Fact]
    public void The_subtitle_keeps_the_look_chosen_last_across_a_restart()
    {
        string? folderSettings;
        // The inner block disposes the first player before the second one is built, so the two
        // never run side by side.
        using (var f = new PlayerFixture())
        {
            f.Open();
            f.StartTutorial(2);
            f.StepUntilState(TutorialState.playing);
            Assert.True(f.Player.subtitle!.objExpanded!.ActiveSelf);
            f.Press("collapse");
            Assert.False(f.Player.subtitle.objExpanded.ActiveSelf);
            Assert.True(f.Player.subtitle.objCollapsed!.ActiveSelf);
            // 0 stands for the collapsed look. The default of -1 tells a saved 0 from a key that
            // was never written.
            Assert.Equal(0, f.Run.Runtime.Settings.GetInt(Subtitle.key, -1));
            folderSettings = f.Run.Runtime.Settings.ToJson();
        }
        // The second player gets the saved value written directly; the JSON of the first is only
        // searched for the key.
        using var again = new PlayerFixture(settings: s => s.SetInt(Subtitle.key, 0));
        Assert.Contains("\"Subtitle\"", folderSettings);
        again.Open();
        again.StartTutorial(2);
        Assert.True(again.Player.subtitle!.objCollapsed!.ActiveSelf);
        Assert.False(again.Player.subtitle.objExpanded!.ActiveSelf);
    }

    /// <summary>
    /// The pivot must stay where it was while the size changes. In the first row it is the centre,
    /// so the extra 50 are split into 25 on each side. In the second it is (0, 1): the lower x and
    /// the upper y edge stay, x grows by 90 at its upper end and y by 20 at its lower end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 100, 100, 150, 150)]
    [InlineData(0f, 1f, 100, 100, 190, 120)]
    public void A_control_button_is_resized_about_its_pivot(float px, float py, float w, float h, float nw, float nh)
    {
        var rect = RectLayout.At(0.5f, 0.5f, w, h, 10, 20);
        rect.Pivot = new Vector2(px, py);
        var before = rect.OffsetMin + (rect.OffsetMax - rect.OffsetMin) * rect.Pivot;
        VideoControls.SetSize(rect, new Vector2(nw, nh));
        Assert.Equal(new Vector2(nw, nh), rect.OffsetMax - rect.OffsetMin);
        Assert.Equal(before, rect.OffsetMin + (rect.OffsetMax - rect.OffsetMin) * rect.Pivot);
    }

    [Theory]
    [InlineData(0)] // an animated step playing
    [InlineData(4)] // a video step after its film
    public void The_player_count_button_of_the_chapter_view_opens_the_chooser_at_once_and_a_new_count_plays_its_variation(int step)
    {
        using var f = new PlayerFixture(settings: s => s.SetInt(Tutorials.Tutorial.SavedStepKey(PlayerFixture.Id, 2, 2), step));
        f.Open();
        f.StartTutorial(2);
        if (step == 4)
        {
            // The state alone is not enough for a video step: the film's object must be gone from
            // the scene and the fade finished before the chapter view is opened.
            Assert.True(f.Run.Host.StepUntil(() => f.Run.Runtime.FindByName("_video") == null && f.State == TutorialState.stopped && f.Settled, 8), "the video did not end");
        }
        else f.StepUntilState(TutorialState.playing);
        f.Press("show");
        var view = f.Player.chapterView!.GetComponent<ChapterViewAction>()!;
        Assert.True(view.parentNumPlayers!.ActiveSelf);
        f.Press("players");
        Assert.Equal(TutorialState.chooseNumPlayers, f.State); // no fade
        var chooser = f.Player.screens.Single(s => s!.state == TutorialState.chooseNumPlayers)!;
        Assert.True(chooser.Object.ActiveInHierarchy);
        // The view hides its list in the following frame, not within the press itself.
        f.Run.Host.Step();
        Assert.False(view.canvasGroup!.ActiveSelf); // the list stays out of the chooser's way
        f.Press("4players");
        // The pattern takes both states together, so Settled is required for playing as well as
        // for stopped.
        Assert.True(f.Run.Host.StepUntil(() => f.State is TutorialState.playing or TutorialState.stopped && f.Settled, 5));
        Assert.Equal("four", f.Player.curTutorialVar!.editorID);
        Assert.Equal(4, f.Player.numPlayers);
    }
}
