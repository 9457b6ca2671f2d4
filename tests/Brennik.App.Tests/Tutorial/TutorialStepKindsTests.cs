using Brennik.App.App;
using Brennik.App.Tests.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Video;

namespace Brennik.App.Tests.Tutorial;

/// <summary>Text, sound and video steps, reached from the chapter list, by the controls and by a resume.</summary>
public sealed class TutorialStepKindsTests
{
    [Fact]
    public void A_text_step_chosen_in_the_chapter_list_shows_its_page_and_the_sound_step_after_it_ends_by_itself()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.StartTutorial(2);
        f.StepUntilState(TutorialState.playing);
        f.Press("show");
        Assert.Equal(TutorialState.paused, f.State);
        // The list opens at the current chapter; the second chapter's title opens it, its entry plays the page.
        Assert.True(f.Player.chapterButtons.Single(b => b.Object.Name == "0").Object.ActiveSelf);
        Assert.False(f.Player.chapterButtons.Single(b => b.Object.Name == "2").Object.ActiveSelf);
        f.PressEntry("CH_TURN");
        f.PressEntry("2");
        f.StepUntilState(TutorialState.text);
        var page = f.Player.screens.Single(s => s!.state == TutorialState.text)!;
        Assert.True(page.Object.ActiveInHierarchy);
        Assert.Equal("Legt den Plan in die Mitte.", f.Player.textTextChapter!.Value);
        Assert.Equal("Zum Lesen", page.titleText2!.Value);
        Assert.True(f.Step!.watched);
        Assert.Null(f.StepObject);

        f.Press("next");
        f.StepUntilState(TutorialState.sound);
        Assert.True(f.Player.audioSource!.IsPlaying);
        Assert.False(f.Step!.watched);
        f.Run.Host.StepSeconds(1.2);
        Assert.True(f.Step.watched);
        Assert.Contains("T_LISTEN|", f.Run.Runtime.Settings.GetString("watched_steps_" + PlayerFixture.Id));
        Assert.Equal(TutorialState.sound, f.State);

        // Again: the clip starts afresh on the page as it is, without a fade, and ends by itself again.
        f.Press("restart");
        Assert.True(f.Player.audioSource.IsPlaying);
        Assert.False(Overlay.instance!.show);
        Assert.True(f.Settled);
        f.Run.Host.StepSeconds(1.2);
        Assert.False(f.Player.audioSource.IsPlaying);
        Assert.Equal(TutorialState.sound, f.State);

        // The back key leaves the page for the menu.
        f.Press("restart");
        f.Player.OnClick("back");
        f.StepUntilState(TutorialState.featureSelection);
        Assert.False(f.Player.audioSource.IsPlaying);
    }

    [Fact]
    public void A_video_step_reached_by_next_plays_and_the_tutorial_stays_at_it_also_when_resumed()
    {
        using var f = new PlayerFixture(settings: s => s.SetInt(Tutorials.Tutorial.SavedStepKey(PlayerFixture.Id, 2, 2), 3));
        f.Open();
        f.StartTutorial(2);
        Assert.Equal(3, f.Player.curTutorialStep); // resumed at the sound step
        f.Press("next");
        Assert.True(f.Run.Host.StepUntil(() => f.Run.Runtime.FindByName("_video") != null, 3), "no video player");
        Assert.True(AppRun.LogHas("Tutorial: TryVideo - play " + Path.Combine(f.Run.DataFolder, PlayerFixture.Id, "film.avi")));
        Assert.Equal(4, f.Player.curTutorialStep);
        Assert.True(f.Step!.watched);
        Assert.Equal(4, f.Run.Runtime.Settings.GetInt(Tutorials.Tutorial.SavedStepKey(PlayerFixture.Id, 2, 2)));
        // Written to storage at once, so a restart finds it.
        Assert.Contains("\"" + Tutorials.Tutorial.SavedStepKey(PlayerFixture.Id, 2, 2) + "\"", File.ReadAllText(Path.Combine(f.Run.DataFolder, "settings.json")));

        // When the film ends, the tutorial goes on at this step: the controls offer it again and the next one.
        Assert.True(f.Run.Host.StepUntil(() => f.Run.Runtime.FindByName("_video") == null, 5), "the video did not end");
        f.StepUntilState(TutorialState.stopped);
        Assert.Equal(ScreenID.tutorial, Game.actScreen!.id);
        Assert.True(f.IsShown("restart") && f.IsShown("next"));

        // The menu and a new start of the tutorial play the video again instead of bouncing back.
        f.Press("back");
        f.StepUntilState(TutorialState.featureSelection, 10);
        f.StartTutorial(2);
        Assert.Equal(4, f.Player.curTutorialStep);
        Assert.True(f.Run.Host.StepUntil(() => f.Run.Runtime.FindByName("_video") != null, 3));
        Assert.Equal(TutorialState.playing, f.State);
    }

    [Fact]
    public void After_a_restart_of_the_app_the_tutorial_resumes_at_the_step_played_last()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.StartTutorial(2);
        f.Press("show");
        f.PressEntry("CH_TURN");
        f.PressEntry("2");
        f.StepUntilState(TutorialState.text);

        var before = f.Player;
        TestLoadScene.Restart();
        Assert.True(f.Run.Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorialSelection && f.Settled, 10), "the app did not start again");
        f.Open();
        Assert.NotSame(before, f.Player); // a new screen, with the step read back from the settings
        f.StartTutorial(2);
        Assert.Equal(2, f.Player.curTutorialStep);
        Assert.Equal(TutorialState.text, f.State);
        Assert.True(f.Player.curTutorialVar!.steps[2].watched);
    }
}
