/*
 * Tests the whole way into a tutorial: from the menu through the player count to the first step,
 * across a language switch, and back to the game list when the content has no game record. The
 * first two tests open the fixture's sample game; the last one replaces its scene bundle and
 * starts the screen change itself. Fades and loading run over many frames, so each stage is
 * awaited by its state or a log line before the next action.
 */
using Brennik.App.App;
using Brennik.App.Tests.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Tutorial;

/// <summary>The road through the player: menu, player count, chapter list, the first step.</summary>
public sealed class TutorialFlowTests
{
    [Fact]
    public void The_tutorial_entry_asks_for_the_player_count_and_plays_the_chosen_variation_from_its_first_step()
    {
        using var f = new PlayerFixture();
        f.Open();
        Assert.Equal("Testspiel", f.Player.featureSelection!.GetComponent<TutorialScreen>()!.titleText!.Value);

        f.Press("tutorial");
        f.StepUntilState(TutorialState.chooseNumPlayers);
        // Only the counts some variation serves are offered.
        Assert.Equal(new[] { false, true, true, true, false, false }, f.Player.numPlayerButtons.Select(b => b!.ActiveSelf).ToArray());

        f.Press("3players");
        f.StepUntilState(TutorialState.playing);
        Assert.Equal(0, f.Player.curTutorialStep);
        // The small variation serves three players as well as two; four players get another one.
        Assert.Equal("small", f.Player.curTutorialVar!.editorID);
        Assert.NotNull(f.StepObject);
        Assert.Equal(60, f.Run.Runtime.Clock.TargetFrameRate);
        var sent = AppPlatform.SentEvents.Single(e => e.Name == "player_count");
        Assert.Equal("3", sent.Params[PlayerFixture.Id]);
        Assert.Equal("de", sent.Params["language"]);

        // One title per chapter, one entry per visible step, named by its index.
        var names = f.Player.chapterButtons.Select(b => b.Object.Name).ToArray();
        // Step 1 has no entry because it is hidden and continues step 0, but the entries after it
        // keep their own step indexes, so the names jump from 0 to 2.
        Assert.Equal(new[] { "CH_START", "0", "CH_TURN", "2", "3", "CH_END", "4", "5" }, names);
        Assert.Equal("Der Plan", f.Player.chapterButtons[1].Object.FindChild("Text")!.GetComponent<Brennik.Engine.Ui.Text>()!.Value);
        // The credits entry follows the list, shown because the game has credits.
        var last = f.Player.chapterButtonGroup!.Children.Last();
        Assert.Equal("credits", last.GetComponent<Brennik.Engine.Ui.Button>()?.Id);
        Assert.True(last.ActiveSelf);
    }

    [Fact]
    public void A_language_switch_while_a_step_plays_loads_the_game_again_and_goes_on_at_the_same_step_in_the_new_language()
    {
        using var f = new PlayerFixture();
        f.Open();
        f.StartTutorial(2);
        f.StepUntilState(TutorialState.stopped, 8);
        // Moves on to the hidden step 1, whose title text differs between the languages and so
        // shows which one is loaded.
        f.Press("next");
        f.StepUntilState(TutorialState.stopped, 8);
        Assert.Equal(1, f.Player.curTutorialStep);

        // Copies the German texts and replaces just three, so every other key still resolves after
        // the switch.
        var english = new Dictionary<string, string>(PlayerFixture.Texts) { ["T_INTRO_h"] = "The plan, continued", ["CH_START"] = "Setting up", ["GameName"] = "Test game" };
        f.WriteLanguage("en", english);
        f.UsePackageLanguage("en"); // what the catalogue of the new language names
        Brennik.App.Loca.LocaManager.SetLocale("en");
        // The log line is part of the condition because the state alone does not tell the reloaded
        // tutorial from the one before.
        Assert.True(f.Run.Host.StepUntil(() => AppRun.LogHas("Tutorial: the game is loaded again in en") && f.State == TutorialState.playing && f.Settled, 8), "no tutorial after the switch");
        Assert.Equal(1, f.Player.curTutorialStep);
        Assert.NotNull(f.StepObject);
        var band = f.Player.screens.First(s => s!.state == TutorialState.playing)!;
        Assert.Equal("Setting up", band.titleText!.Value);
        Assert.Equal("The plan, continued", band.titleText2!.Value);
        Assert.Single(AppPlatform.SentEvents, e => e.Name == "player_count"); // the reload is not a new choice
    }

    [Fact]
    public void Content_without_a_game_record_logs_it_and_goes_back_to_the_game_list()
    {
        using var f = new PlayerFixture();
        // The new scene holds a bare object without a tutorial record, so the bundle itself is
        // valid and loads, and only the search for the record fails.
        var scene = new Brennik.Engine.Content.BundleWriter(PlayerFixture.Id + "_scene", "scene").AddScene("Board", [new SceneObject("Content")]);
        var bytes = scene.ToBytes(out var error);
        Assert.True(bytes != null, error);
        File.WriteAllBytes(Path.Combine(f.Run.DataFolder, PlayerFixture.Id, "scene.bundle"), bytes);
        // Must come after the file is written, since the checksums are taken from what is in the
        // folder.
        f.UsePackageLanguage("de"); // the record's checksums follow the new scene

        Game.selectedPackage = PlayerFixture.Id;
        Game.SetNextScreen(ScreenID.tutorial, true);
        Assert.True(f.Run.Host.StepUntil(() => AppRun.LogHas("No tutorial found!"), 10), "no log line");
        Assert.True(f.Run.Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorialSelection && f.Settled, 5), "not back at the game list");
        // The failed start must leave no tutorial behind in the player.
        Assert.Null(f.Player.curTutorial);
    }
}
