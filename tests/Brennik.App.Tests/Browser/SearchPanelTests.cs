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

    static string[] Results(SearchAll search) =>
        search.groupItemButtons.Take(search.ResultCount).Select(i => i.GetComponent<CategoryItem>()!.packageID).ToArray();

    [Fact]
    public void Emptying_the_title_field_lists_every_game_in_catalogue_order()
    {
        using var run = OnTheList();
        var search = SearchAll.instance!;
        search.ShowModule();
        search.inputField!.Value = "ko";
        Assert.Equal(new[] { "comet" }, Results(search));
        search.ClearSearch();
        Assert.Equal(new[] { "mill", "harbour", "comet" }, Results(search));
        Assert.Equal("Alle Spiele (3)", search.resultsTitle!.Value);
    }
}
