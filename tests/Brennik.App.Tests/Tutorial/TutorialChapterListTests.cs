/*
 * Tests which variation and step the tutorial player starts with, and what its chapter view then
 * shows and starts. Each test builds a PlayerFixture, from a record made by Info, from the
 * fixture's sample or with settings written beforehand, opens it, and drives the player through
 * button presses or direct calls. Fades and steps need time, so a test runs the host until a state
 * is reached before it reads the step, the entries or the settings. Settings have to be in place
 * before Open, which is why they go in through the fixture's constructor.
 */
using Brennik.App.Tests.App;
using Brennik.App.Tutorials;

namespace Brennik.App.Tests.Tutorial;

/// <summary>The chapter list, the choice of variation, the saved step and the watched marks, including content that does not fit.</summary>
public sealed class TutorialChapterListTests
{
    // The menu offers the tutorial only through the record's tutorial entry.
    static TutorialInfo Info(params TutorialVariation[] variations) => new()
    {
        chapter = ["CH_START", "CH_TURN"], variations = variations,
        specialFeatures = [new SpecialFeatureData { locaID = "FEATURE_TUTORIAL", iconType = Brennik.App.Loca.GfxID.btnTutorial }],
    };

    /// <summary>
    /// The chapter is a zero-based index into the two names Info supplies, so 0 and 1 fit while 2
    /// and -1 do not. Being of type text, such a step ends up in the text state rather than in
    /// playing.
    /// </summary>
    static TutorialStep Page(string title, int chapter, bool hide = false) => new() { titleID = title, chapter = chapter, hide = hide, type = DataType.text, locaID = "PAGE_1" };

    /// <summary>
    /// Each row holds a label, the record, the player count and the log line expected. The third
    /// row needs its second variation: a record with just one is played for any count, so the 5
    /// would not be refused.
    /// </summary>
    public static TheoryData<string, TutorialInfo, int, string> Refused => new()
    {
        { "chapter past the names", Info(new TutorialVariation { twoPlayers = true, steps = [Page("T_PAGE", 0), Page("T_X", 2)] }), 2, "SetNumPlayer(2): step 1/ T_X chapter not found!" },
        { "negative chapter", Info(new TutorialVariation { twoPlayers = true, steps = [Page("T_X", -1)] }), 2, "SetNumPlayer(2): step 0/ T_X chapter not found!" },
        { "no variation for the count", Info(new TutorialVariation { twoPlayers = true, steps = [Page("T_PAGE", 0)] }, new TutorialVariation { fourPlayers = true }), 5, "No suitable tutorial variation found for 5 players!" },
        { "a variation without steps", Info(new TutorialVariation { twoPlayers = true }), 2, "Tutorial.SetNumPlayer: the variation has no steps; nothing plays" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Content_that_does_not_fit_is_logged_and_nothing_plays(string _, TutorialInfo info, int players, string line)
    {
        using var f = new PlayerFixture(info);
        f.Open();
        // SetNumPlayer is called here without going through a menu entry, so the tutorial kind is
        // set by hand first.
        f.Player.tutorialType = 2;
        f.Player.SetNumPlayer(players);
        // Long enough for a cross-fade to run its course, so a step started by mistake would show
        // up in the checks below.
        f.Run.Host.StepSeconds(1.5);
        Assert.True(AppRun.LogHas(line), line);
        Assert.Equal(TutorialState.featureSelection, f.State);
        Assert.Null(f.StepObject);
        // Only the row without steps leaves a variation with an empty step list selected; for the
        // other rows the pattern does not match and the button is not checked.
        if (f.Player.curTutorialVar is { steps.Length: 0 }) Assert.False(f.Player.btnPlay!.ActiveSelf);
    }

    /// <summary>
    /// The record's one variation is marked for two players, yet 4 and 6 get it as well, because
    /// there is nothing else to choose from. The -1 row takes the way through the menu, the others
    /// call SetNumPlayer directly.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_game_with_one_variation_plays_it_for_any_count_without_asking(int players)
    {
        var info = Info(new TutorialVariation { editorID = "only", twoPlayers = true, steps = [Page("T_PAGE", 0)] });
        using var f = new PlayerFixture(info);
        f.Open();
        if (players == -1)
        {
            f.Press("tutorial"); // the menu entry passes -1: the chooser is skipped
            f.StepUntilState(TutorialState.text);
        }
        else f.Player.SetNumPlayer(players);
        Assert.Equal("only", f.Player.curTutorialVar!.editorID);
    }

    [Theory]
    [InlineData(3, 2, 3, 2)]  // saved for three players, chosen three: resumed there
    [InlineData(3, 2, 2, 0)]  // saved for three players only: two players start at the beginning
    [InlineData(2, 40, 2, 0)] // the content got shorter than the saved step
    public void The_saved_step_is_kept_per_package_tutorial_kind_and_player_count(int savedFor, int savedStep, int chosen, int expected)
    {
        // The step is saved under kind 2 and the count savedFor, so a different chosen count reads
        // another key and finds nothing there.
        using var f = new PlayerFixture(settings: s => s.SetInt(Tutorials.Tutorial.SavedStepKey(PlayerFixture.Id, 2, savedFor), savedStep));
        f.Open();
        f.StartTutorial(chosen);
        Assert.Equal(expected, f.Player.curTutorialStep);
        // The key is spelled out to pin its format, and the step actually used is written back: in
        // the last row the saved 40 is replaced by 0 under the key for two players.
        Assert.Equal(expected, f.Run.Runtime.Settings.GetInt(PlayerFixture.Id + "_2_" + chosen + "_tutorial_step"));
    }

    [Fact]
    public void Watched_marks_are_kept_per_package_and_a_save_drops_marks_of_steps_the_variation_lacks()
    {
        // Titles are stored one after the other, each closed by a bar. T_PAGE is the mark that the
        // four-player variation has no step for.
        using var f = new PlayerFixture(settings: s => s.SetString("watched_steps_" + PlayerFixture.Id, "T_INTRO|T_PAGE|"));
        f.Open();
        f.StartTutorial(4);
        var steps = f.Player.curTutorialVar!.steps;
        Assert.True(steps[0].watched);
        Assert.False(steps[1].watched);
        var title = f.Player.chapterButtons.Single(b => b.Object.Name == "CH_START");
        Assert.True(title.check!.ActiveSelf);  // all its steps watched
        Assert.False(f.Player.chapterButtons.Single(b => b.Object.Name == "CH_TURN").check!.ActiveSelf);
        f.StepUntilState(TutorialState.stopped);
        // T_INTRO stays because the variation has it; T_PAGE is gone although nobody reset it,
        // since the save writes only titles of the current steps.
        Assert.Equal("T_INTRO|", f.Run.Runtime.Settings.GetString("watched_steps_" + PlayerFixture.Id));
    }

    [Fact]
    public void The_chapter_view_marks_the_visible_step_a_hidden_one_continues_and_never_walks_before_the_first_step()
    {
        var info = PlayerFixture.SampleInfo();
        info.variations[0].steps[0].titleID = "T_FIRST_h"; // content whose very first step looks hidden
        using var f = new PlayerFixture(info);
        f.Open();
        f.StartTutorial(2);
        // Step 1 is a hidden continuation, so the view walks back to find its visible step. Step 0
        // now looks hidden too, and the walk must still stop there instead of reaching -1.
        f.Player.SetTutorialStep(1);
        f.Press("show");
        Assert.Equal(0, f.Player.curTutorialStep);
        var first = f.Player.chapterButtons.Single(b => b.Object.Name == "0");
        Assert.True(first.Object.ActiveSelf);
        Assert.True(first.isCurrent!.ActiveSelf);
        Assert.False(f.Player.chapterButtons.Single(b => b.Object.Name == "2").Object.ActiveSelf);

        f.PressEntry("CH_START");
        f.PressEntry("CH_TURN");
        // A renamed entry names no step: it is refused with a line and nothing starts.
        var entry = f.Player.chapterButtons.Single(b => b.Object.Name == "2");
        entry.Object.Name = "zwei";
        f.PressEntry("zwei");
        Assert.True(AppRun.LogHas("Tutorial.OnClickTutorial: entry 'zwei' names no step"));
        Assert.Equal(TutorialState.paused, f.State);
    }

    [Fact]
    public void The_lists_play_button_starts_the_chapter_opened_in_the_list_and_not_one_closed_since()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.StartTutorial(2);
        f.Press("show");
        f.PressEntry("CH_TURN");
        f.Press("hide");
        // Opened again, the list shows the current chapter; the one opened before is closed.
        f.Press("show");
        Assert.False(f.Player.chapterButtons.Single(b => b.Object.Name == "CH_TURN").expanded);
        f.Press("play");
        // With no other chapter open in the list, play goes on with the current step 0, an
        // animated one, hence the wait for playing.
        f.StepUntilState(TutorialState.playing);
        Assert.Equal(0, f.Player.curTutorialStep);

        f.Press("show");
        f.PressEntry("CH_TURN");
        f.Press("play");
        // CH_TURN begins with step 2, a text step, so the state to wait for is text and not
        // playing.
        f.StepUntilState(TutorialState.text);
        Assert.Equal(2, f.Player.curTutorialStep);
    }

    [Fact]
    public void A_chapter_limit_keeps_the_steps_and_the_controls_inside_it()
    {
        using var f = new PlayerFixture();
        f.Open();
        var action = TutorialScreenAction.instance!;
        action.dataTutorial = "2-2"; // the tutorial entry's range, one-based: only "CH_TURN", steps 2 and 3
        f.StartTutorial(2);
        // The range "2-2" is one-based and the step indexes are zero-based: the second chapter
        // covers steps 2 to 3, both ends included.
        Assert.Equal((2, 3), (f.Player.firstSubchapterIndex, f.Player.finalSubchapterIndex));
        Assert.Equal(2, f.Player.curTutorialStep); // the saved step 0 lies before the limit
        Assert.Equal(TutorialState.text, f.State);
        f.Press("prev"); // at the first step of the limit: nothing
        Assert.Equal(2, f.Player.curTutorialStep);
        f.Press("next");
        f.StepUntilState(TutorialState.sound);
        f.Player.MoveStep(+1); // the last step of the limit: no further
        Assert.Equal(3, f.Player.curTutorialStep);
        // A step outside the limit is pulled to its nearer end, here 5 to 3.
        Assert.Equal(3, TutorialScreenAction.CheckChapterLimits(5));

        // The chapter view, told to keep to the limit, hides the other chapters' entries.
        var view = f.Player.chapterView!.GetComponent<ChapterViewAction>()!;
        (view.StartChapter, view.EndChapter, view.limitChapters) = (2, 2, true);
        f.Player.PlayTutorial(3);
        f.StepUntilState(TutorialState.sound);
        view.Show();
        // The entries are checked one frame after Show, when the view has applied the limit to
        // them.
        f.Run.Host.Step();
        // chapterIndex counts from zero, so the chapter given to the view as 2 has index 1 here.
        Assert.All(f.Player.chapterButtons.Where(b => b.chapterIndex != 1), b => Assert.False(b.Object.ActiveSelf));
        Assert.True(f.Player.chapterButtons.Single(b => b.Object.Name == "CH_TURN").Object.ActiveSelf);
    }

    [Fact]
    public void The_expert_entry_plays_the_four_player_variation_without_offering_the_player_count()
    {
        using var f = new PlayerFixture();
        f.Open();
        // This entry goes straight to a variation and sets kind 5, which also keeps its saved
        // steps apart from those of the tutorial entry with kind 2.
        f.Player.StartTutorialEntry(FeatureType.expert);
        Assert.Equal("four", f.Player.curTutorialVar!.editorID);
        Assert.Equal(5, f.Player.tutorialType);
        var view = f.Player.chapterView!.GetComponent<ChapterViewAction>()!;
        Assert.True(view.hideNumPlayers);
        f.StepUntilState(TutorialState.stopped);
        f.Press("show");
        Assert.False(view.parentNumPlayers!.ActiveSelf);
    }
}
