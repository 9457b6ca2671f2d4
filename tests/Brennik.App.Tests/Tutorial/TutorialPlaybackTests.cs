using Brennik.App.App;
using Brennik.App.Tests.App;
using Brennik.App.Tutorials;

namespace Brennik.App.Tests.Tutorial;

/// <summary>Steps playing and ending: stop marks, narration, watched marks, autoplay, the controls.</summary>
public sealed class TutorialPlaybackTests
{
    [Fact]
    public void A_step_sharing_its_template_halts_at_the_next_steps_start_and_ends_with_its_narration()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.Press("tutorial");
        f.StepUntilState(TutorialState.chooseNumPlayers);
        f.Press("2players");
        var first = f.StepObject!;
        Assert.Equal(1f, f.Player.actAniStop);
        Assert.True(AppRun.LogHas("PlayTutorial: animation will stop at second 1"));
        // Behind the black overlay nothing moves yet; the step begins when its screen shows.
        f.Run.Host.StepSeconds(0.3);
        Assert.Equal(0f, PlayerFixture.PiecePosition(first).X);
        Assert.True(f.Run.Host.StepUntil(() => f.State == TutorialState.playing, 2));
        double started = f.Run.Runtime.Clock.Time;
        Assert.Equal("Willkommen am Tisch.", f.Player.subtitle!.text!.Value);
        Assert.True(f.Player.subtitle.Object.ActiveSelf);

        // The step bar follows the narration.
        f.Run.Host.StepSeconds(1.5);
        Assert.InRange(f.Player.chapterProgressForeGround!.FillAmount, 0.45f, 0.55f);
        // The narration (3 s) outlasts the stretch (1 s): the scene halts at the mark, the step ends with the voice.
        Assert.True(f.Run.Host.StepUntil(() => f.Player.fadeStateTarget == TutorialState.stopped, 5));
        Assert.InRange(f.Run.Runtime.Clock.Time - started, 2.95, 3.1);
        Assert.InRange(PlayerFixture.PiecePosition(first).X, 0.6f, 0.72f);
        f.StepUntilState(TutorialState.stopped);
        Assert.Equal(30, f.Run.Runtime.Clock.TargetFrameRate); // 60 only while a step plays
        // Its hidden continuation was never watched, so the step is not watched yet.
        Assert.False(f.Player.curTutorialVar!.steps[0].watched);

        f.Press("next");
        Assert.Equal(1, f.Player.curTutorialStep);
        var second = f.StepObject!;
        Assert.NotSame(first, second);
        Assert.InRange(PlayerFixture.PiecePosition(second).X, 0.6f, 0.72f);
        f.StepUntilState(TutorialState.stopped);
        Assert.True(f.Player.curTutorialVar.steps[1].watched);

        f.Press("prev");
        f.StepUntilState(TutorialState.stopped);
        Assert.True(f.Player.curTutorialVar.steps[0].watched);
        Assert.Equal("T_INTRO|T_INTRO_h|", f.Run.Runtime.Settings.GetString("watched_steps_" + PlayerFixture.Id));
    }

    [Fact]
    public void Autoplay_moves_on_two_seconds_after_a_step_ended_and_only_once_chosen_before()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.StartTutorial(2);
        f.StepUntilState(TutorialState.stopped);
        // Chosen while stopped: the wait already running does not see it.
        f.Press("autoplay");
        f.Run.Host.StepSeconds(2.5);
        Assert.Equal(0, f.Player.curTutorialStep);
        Assert.Equal(TutorialState.stopped, f.State);

        f.Press("restart");
        f.Run.Host.Step();
        Assert.True(VideoControls.AutoPlayInForce);
        Assert.True(f.Run.Host.StepUntil(() => AppRun.LogHas("Checking for Autoplay: True"), 5));
        double stopped = f.Run.Runtime.Clock.Time;
        f.StepUntilState(TutorialState.stopped);
        Assert.False(f.IsShown("restart")); // autoplay on: no buttons while it waits
        Assert.True(f.Run.Host.StepUntil(() => f.Player.curTutorialStep == 1, 4));
        Assert.InRange(f.Run.Runtime.Clock.Time - stopped, 1.95, 2.1);
    }

    [Fact]
    public void At_the_last_step_autoplay_waits_for_nothing_and_nothing_reads_past_the_steps()
    {
        using var f = new PlayerFixture(settings: s => s.SetInt(Tutorials.Tutorial.SavedStepKey(PlayerFixture.Id, 2, 2), 5));
        f.Open();
        f.StartTutorial(2);
        f.Player.Controls!.setAutoPlay = true;
        f.StepUntilState(TutorialState.stopped, 5);
        f.Run.Host.StepSeconds(3);
        Assert.Equal(5, f.Player.curTutorialStep);
        Assert.Equal(TutorialState.stopped, f.State);
        Assert.True(f.IsShown("restart")); // the last step of the range shows its buttons even with autoplay on
        Assert.False(f.IsShown("next"));
        f.Player.Controls.OnClick("next");
        f.Player.MoveStep(+1);
        Assert.Equal(5, f.Player.curTutorialStep);
        Assert.DoesNotContain(Brennik.Engine.Logging.Log.Snapshot(), e => e.Level == Brennik.Engine.Logging.LogLevel.Error && e.Message.StartsWith("PlayTutorial", StringComparison.Ordinal));
    }

    static TutorialInfo OneStep(TutorialStep step) => new()
    {
        chapter = ["CH_START"],
        specialFeatures = PlayerFixture.SampleInfo().specialFeatures,
        variations = [new TutorialVariation { twoPlayers = true, steps = [step] }],
    };

    [Fact]
    public void A_step_whose_template_is_missing_logs_it_plays_nothing_and_leaves_the_controls_reachable()
    {
        using var f = new PlayerFixture(OneStep(new TutorialStep { titleID = "T_INTRO", type = DataType.animation, prefabName = "Nope", soundID = "s_intro" }));
        f.Open();
        f.StartTutorial(2);
        Assert.True(AppRun.LogHas("PlayTutorial: Animation not found: Nope"));
        f.Run.Host.StepSeconds(2);
        Assert.Equal(TutorialState.playing, f.State); // it does not end by itself
        Assert.False(f.Player.audioSource!.IsPlaying);
        f.Player.OnTap();
        f.StepUntilState(TutorialState.touched);
        Assert.True(f.IsShown("back"));
    }

    [Fact]
    public void A_step_whose_narration_is_missing_logs_it_and_ends_with_its_animation()
    {
        using var f = new PlayerFixture(OneStep(new TutorialStep { titleID = "T_INTRO", type = DataType.animation, prefabName = "Step_Board", soundID = "s_gone" }));
        f.Open();
        f.StartTutorial(2);
        Assert.True(AppRun.LogHas("PlayTutorial: Sound not found: s_gone"));
        Assert.False(f.Player.subtitleAvailable);
        // The template's clip lasts 3 s; the step ends with it.
        Assert.True(f.Run.Host.StepUntil(() => f.Player.fadeStateTarget == TutorialState.stopped, 5));
        Assert.InRange(PlayerFixture.PiecePosition(f.StepObject!).X, 1.95f, 2.01f);
    }

    [Fact]
    public void Pausing_and_playing_on_after_the_narration_ended_keeps_it_ended_and_the_scene_goes_on()
    {
        // The narration (1 s) is shorter than the scene (3 s): after it, a pause and a play must not start it afresh.
        using var f = new PlayerFixture(OneStep(new TutorialStep { titleID = "T_INTRO", type = DataType.animation, prefabName = "Step_Board", soundID = "s_listen" }));
        f.Open();
        f.StartTutorial(2);
        f.StepUntilState(TutorialState.playing);
        Assert.True(f.Run.Host.StepUntil(() => !f.Player.audioSource!.IsPlaying, 2), "the narration did not end");
        f.Run.Host.Step();
        Assert.Equal(1f, f.Player.chapterProgressForeGround!.FillAmount); // the bar stays full while the scene goes on
        f.Player.OnTap();
        f.StepUntilState(TutorialState.touched);
        f.Press("pause");
        Assert.Equal(TutorialState.paused, f.State);
        float frozen = PlayerFixture.PiecePosition(f.StepObject!).X;
        f.Run.Host.StepSeconds(0.5);
        Assert.Equal(frozen, PlayerFixture.PiecePosition(f.StepObject!).X);
        f.Press("play");
        Assert.Equal(TutorialState.playing, f.State);
        Assert.False(f.Player.audioSource!.IsPlaying);
        Assert.True(f.Run.Host.StepUntil(() => f.Player.fadeStateTarget == TutorialState.stopped, 3));
        Assert.InRange(PlayerFixture.PiecePosition(f.StepObject!).X, 1.95f, 2.01f);
    }
}
