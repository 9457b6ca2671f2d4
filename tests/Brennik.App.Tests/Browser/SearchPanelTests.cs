/*
 * Drives the search panel as a user would, on the main scene with the catalogue from
 * GameListTests. Setting the input field's value or clicking a keyword starts a search at once,
 * and the tests then read the result buttons, the title above them and the marked keyword. Result
 * buttons are reused between searches, so ResultCount tells how many of them belong to the current
 * one. The panel has to be opened by ShowModule or ClickCategoryFromString before its results mean
 * anything.
 */
using Brennik.App.Browser;
using Brennik.App.Tests.App;

namespace Brennik.App.Tests.Browser;

/// <summary>The search panel on the real main scene, fed by a small catalogue.</summary>
public class SearchPanelTests
{
    static AppRun OnTheList()
    {
        var run = new AppRun(s =>
        {
            s.SetString("locale", "de");
            s.SetInt("legal_v2_de", 1);
            s.SetInt("introtutorial_de", 1);
            s.SetInt("first_install", 1);
        });
        Assert.True(run.StepUntilSettled());
        GameListTests.Catalogue(run, GameListTests.TwoSections);
        return run;
    }

    /// <summary>
    /// Buttons beyond ResultCount may be left over from an earlier, longer result and are ignored.
    /// </summary>
    static string[] Results(SearchAll search) =>
        search.groupItemButtons.Take(search.ResultCount).Select(i => i.GetComponent<CategoryItem>()!.packageID).ToArray();

    [Fact]
    public void Emptying_the_title_field_lists_every_game_in_catalogue_order()
    {
        using var run = OnTheList();
        var search = SearchAll.instance!;
        search.ShowModule();
        // Of the three titles only "Kometenjagd" contains "ko", whatever the case.
        search.inputField!.Value = "ko";
        Assert.Equal(new[] { "comet" }, Results(search));
        search.ClearSearch();
        Assert.Equal(new[] { "mill", "harbour", "comet" }, Results(search));
        Assert.Equal("Alle Spiele (3)", search.resultsTitle!.Value);
    }

    [Fact]
    public void A_result_item_reused_for_a_game_without_an_icon_shows_no_other_games_icon()
    {
        using var run = OnTheList();
        var comet = Brennik.App.Browser.TutorialSelection.instance!.FindButtonFromPackageID("comet")!;
        var icon = new Engine.Rendering.Textures.Sprite(new Engine.Rendering.Textures.Texture(1, 1)) { Name = "comet icon" };
        // The result item takes its icon from the game's tile, so giving the tile a sprite is
        // enough.
        comet.image!.Sprite = icon;
        var search = SearchAll.instance!;
        search.ShowModule();
        search.inputField!.Value = "ko";
        var item = search.groupItemButtons[0].GetComponent<CategoryItem>()!;
        Assert.Same(icon, item.gameImage!.Sprite);
        search.inputField.Value = "mühl";
        // Proves that the same item now stands for mill. Mill's tile has no icon, so comet's has
        // to be removed and not just left alone.
        Assert.Same(item, search.groupItemButtons[0].GetComponent<CategoryItem>());
        Assert.Equal("mill", item.packageID);
        Assert.Null(item.gameImage.Sprite);
    }

    [Fact]
    public void The_keyword_whose_games_are_listed_is_marked_until_a_title_is_typed()
    {
        using var run = OnTheList();
        var search = SearchAll.instance!;
        // Set before the click, because the keyword buttons are built from this text.
        search.myKeywordsString = "mill;Familie,Wassermühle\ncomet;Weltraum\n";
        // Lower case on purpose: it must still find and mark the button "Familie".
        search.ClickCategoryFromString("familie");
        // Looks the button up again on each call, and Single fails if a keyword has no button or
        // more than one.
        KeywordItem Button(string k) => search.groupKeywordButtons.Select(b => b.GetComponent<KeywordItem>()!).Single(i => i.Keyword == k);
        Assert.Equal(new[] { "mill" }, Results(search));
        Assert.True(Button("Familie").chosen);
        Assert.False(Button("Weltraum").chosen);
        Button("Weltraum").OnClickKeyword();
        Assert.Equal((false, true), (Button("Familie").chosen, Button("Weltraum").chosen));
        // Typing a title replaces the keyword search, so no keyword may stay marked as the source
        // of the results.
        search.inputField!.Value = "kom";
        Assert.DoesNotContain(search.groupKeywordButtons, b => b.GetComponent<KeywordItem>()!.chosen);
    }
}
