/*
 * Opens the questions screen for a game with a good file, then for one whose file is absent or cut
 * off, and expects an empty list. FAQManager keeps its static questions when it refuses a text, so
 * opening the screen has to clear them, or the first game's answers would appear under the second.
 */
using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Tests.App;

namespace Brennik.App.Tests.Browser;

/// <summary>The questions screen on the real main scene: what it shows for a game whose file is missing or broken.</summary>
public class FAQScreenTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("<language><Default><S_1>Broken")]
    public void A_game_without_a_readable_file_never_shows_the_questions_of_the_game_before(string? secondFile)
    {
        using var run = new AppRun(s =>
        {
            s.SetString("locale", "en");
            s.SetInt("legal_v2_en", 1);
            s.SetInt("introtutorial_en", 1);
            s.SetInt("first_install", 1);
        });
        Assert.True(run.StepUntilSettled());
        GameListTests.Catalogue(run, GameListTests.TwoSections);
        GameListTests.PutFaq(run, "mill", "en");
        if (secondFile != null)
        {
            Directory.CreateDirectory(Path.Combine(run.DataFolder, "harbour"));
            File.WriteAllText(Path.Combine(run.DataFolder, "harbour", "faq_en.xml"), secondFile);
        }
        Game.selectedPackage = "mill";
        Game.SetNextScreen(ScreenID.faq, true);
        run.StepUntilSettled();
        // Makes sure that the first game's questions really were loaded; otherwise the empty list
        // below would prove nothing.
        Assert.Equal(new[] { "Water", "Market" }, FAQManager.GetSubList());

        Game.selectedPackage = "harbour";
        // ShowMenu reads the selected package, so that has to be set first.
        FAQ.instance!.ShowMenu();
        Assert.Empty(FAQManager.GetSubList());
        // The word matches two questions of the first game, so any leftover would be found and
        // noEntries would stay hidden.
        FAQ.instance.inputField!.Value = "water";
        run.Host.Step(2);
        Assert.Empty(FAQManager.SearchWords("water"));
        Assert.True(FAQ.instance.noEntries!.ActiveSelf);
    }
}
