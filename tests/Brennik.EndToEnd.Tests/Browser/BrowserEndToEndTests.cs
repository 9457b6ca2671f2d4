/*
 * Runs the game browser against a content server through a BrowserRig, a fresh one for each test.
 * A test starts the rig, usually lets it settle, then presses scene objects or sets the next
 * screen and steps the host until the expected state appears; nothing advances between steps. The
 * app's state is reached through statics such as Game, SearchAll.instance and FAQ.instance, so
 * they are read only after the rig has started. Server faults are made by changing the catalogue's
 * files on disk, and saved copies are checked in the rig's data folder.
 */
using System.Text;
using Brennik.App.App;
using Brennik.App.Browser;
using Brennik.App.Content;

namespace Brennik.EndToEnd.Tests.Browser;

/// <summary>The game browser against the real content server: browse, go offline, survive server errors, search, download, read the FAQ.</summary>
public class BrowserEndToEndTests
{
    /// <summary>
    /// Compared as a whole sequence, so wording, order and the number in parentheses all count. A
    /// change to the German test catalogue that moves a game between categories must be repeated
    /// here.
    /// </summary>
    static readonly string[] GermanCategories =
    {
        "Neu im Katalog (3)", "Für die ganze Familie (5)", "Rätsel- und Escape-Abende (5)", "Strategie und Taktik (4)",
        "Für Kinder (4)", "Schnell gespielt (3)",
    };

    /// <summary>
    /// The online pass has to settle first: it leaves behind the copies that the offline start is
    /// then expected to show.
    /// </summary>
    [Fact]
    public async Task Browse_online_then_restart_offline_and_browse_the_saved_copies()
    {
        await using var rig = await BrowserRig.StartAsync();
        rig.Settle();
        // "Papierdrachen" is only in the test catalogue: the family heading lists it, but it gets no tile.
        Assert.Equal(GermanCategories, rig.SectionTitles());
        var tile = rig.Tile("brennik_mill_valley");
        Assert.True(tile.iconUpToDate);
        Assert.Equal("Mühlental", tile.textGameTitle!.Value);
        Assert.True(tile.btnDownload!.ActiveSelf);
        Assert.NotNull(NewsSystem.GetSingleBanner());
        Assert.True(NewsSystem.instance!.bannerObject!.ActiveInHierarchy);

        // A second start on the same rig. The tile is looked up again afterwards, since the one
        // held above belongs to the first start.
        rig.StartApp(offline: true);
        rig.Settle(online: false);
        Assert.Equal(GermanCategories, rig.SectionTitles());
        Assert.True(rig.Tile("brennik_mill_valley").iconUpToDate);
        // The button was active online; offline it must be hidden although the icon still counts
        // as up to date.
        Assert.False(rig.Tile("brennik_mill_valley").btnDownload!.ActiveSelf);
        Assert.NotNull(NewsSystem.GetSingleBanner());
    }

    /// <summary>
    /// The two faults differ in kind: "missing" removes the files, while "html" leaves files of the
    /// right name whose content is a web page, so only looking at the content can reveal the error.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("html")]
    public async Task A_server_error_keeps_the_saved_category_and_keyword_files(string fault)
    {
        await using var rig = await BrowserRig.StartAsync();
        rig.Settle();
        string config = Path.Combine(rig.Catalogue.Catalogue, "_config");
        string[] names = { "categories_brennik_de.txt", "keywords_brennik_de.txt" };
        // ToArray makes the reads happen now. A lazy Select would read only at the final
        // comparison and so compare the files with themselves.
        var saved = names.Select(n => File.ReadAllText(Path.Combine(rig.Data, n))).ToArray();
        foreach (var n in names)
        {
            string path = Path.Combine(config, n);
            if (fault == "missing") File.Delete(path);
            else File.WriteAllText(path, "<!DOCTYPE html><html><body>Service unavailable</body></html>", Encoding.UTF8);
        }

        // The restart is online, so the app meets the damaged files while its data folder still
        // holds good ones.
        rig.StartApp(offline: false);
        rig.Settle();
        Assert.Equal(GermanCategories, rig.SectionTitles());
        Assert.Equal(saved, names.Select(n => File.ReadAllText(Path.Combine(rig.Data, n))));
        Assert.Contains("Kinder", SearchAll.instance!.KeywordList.Keywords(KeywordList.CultureOf("de")));
    }

    [Fact]
    public async Task Search_by_keyword_and_by_title_opens_the_game()
    {
        await using var rig = await BrowserRig.StartAsync();
        rig.Settle();
        var search = SearchAll.instance!;
        search.ShowModule();
        rig.Host.StepSeconds(0.6);
        Assert.True(search.panel!.ActiveInHierarchy);
        var keyword = search.groupKeywordButtons.Single(b => b.GetComponent<KeywordItem>()!.Keyword == "Kinder");
        BrowserRig.Press(keyword);
        rig.Host.Step(2);
        // The button list can be longer than the result, so only the first ResultCount entries are
        // hits. Sorting by ordinal leaves the order on screen untested.
        Assert.Equal(new[] { "brennik_cloud_castle", "brennik_fox_and_geese", "brennik_honey_meadow", "brennik_snail_race" },
            search.groupItemButtons.Take(search.ResultCount).Select(i => i.GetComponent<CategoryItem>()!.packageID).Order(StringComparer.Ordinal));

        // Upper case with an umlaut, and only the end of the title "Kupferkanäle": the match must
        // ignore case and work inside a word.
        search.inputField!.Value = "KANÄLE";
        rig.Host.Step(2);
        var result = Assert.Single(search.groupItemButtons.Take(search.ResultCount));
        // One hit is left of the four from the keyword, so every button after the first must have
        // been switched off again.
        Assert.All(search.groupItemButtons.Skip(1), item => Assert.False(item.ActiveSelf));
        Assert.Equal("Kupferkanäle", result.GetComponent<CategoryItem>()!.gameTitle!.Value);
        Assert.NotNull(result.GetComponent<CategoryItem>()!.gameImage!.Sprite);
        BrowserRig.Press(result);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorial, 5));
        Assert.Equal("brennik_copper_canals", Game.selectedPackage);
    }

    [Fact]
    public async Task A_game_downloaded_from_its_tile_shows_progress_and_lands_in_my_games()
    {
        await using var rig = await BrowserRig.StartAsync();
        rig.Settle();
        var tile = rig.Tile("brennik_market_day");
        Assert.False(rig.List.MyGames!.objMyGames!.ActiveSelf);
        BrowserRig.Press(tile.btnDownload);
        Assert.True(DownloadPackage.instance!.activeDownload);
        // Every tile of the game follows the queue: the bar replaces the controls while files arrive.
        Assert.True(tile.progressGroup!.ActiveSelf);
        // Nothing is pressed after the download button: the finished download itself has to open
        // the game.
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorial, 30), "the game did not open after its download");
        Assert.False(tile.progressGroup.ActiveSelf);

        Game.SetNextScreen(ScreenID.tutorialSelection, true);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorialSelection, 5));
        // Half a second more than one interval, so that a check of the downloaded games falls
        // within the wait.
        rig.Host.StepSeconds(MyGames.CheckInterval + 0.5);
        var my = rig.List.MyGames!;
        Assert.True(my.objMyGames!.ActiveSelf);
        Assert.Equal(new[] { "brennik_market_day" }, my.activeID);
        Assert.True(tile.btnStart!.ActiveSelf);
        // Index 1 means the section stands second among its siblings.
        Assert.Equal("MyGames", my.objMyGames.Parent!.Children[1].Name);
    }

    [Fact]
    public async Task A_game_of_several_parts_opens_its_parts_screen_from_its_tile_and_one_of_one_part_offers_none()
    {
        await using var rig = await BrowserRig.StartAsync();
        rig.Settle();
        Assert.False(rig.Tile("brennik_market_day").btnParts!.ActiveSelf);
        var tile = rig.Tile("brennik_mill_valley");
        Assert.True(tile.btnParts!.ActiveSelf);
        BrowserRig.Press(tile.btnParts);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.download, 5), "the parts screen did not open");
        Assert.Equal("brennik_mill_valley", Game.selectedPackage);
        // The cast also checks that the screen with the download id is a PackageParts; the game's
        // two parts give two rows.
        Assert.Equal(2, ((PackageParts)Game.actScreen!).rows.Count);
    }

    [Fact]
    public async Task The_faq_screen_lists_subjects_and_searches_the_questions()
    {
        await using var rig = await BrowserRig.StartAsync("en");
        rig.Settle();
        Game.selectedPackage = "brennik_mill_valley";
        Game.SetNextScreen(ScreenID.faq, true);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.faq, 5));
        var faq = FAQ.instance!;
        Assert.Equal(new[] { "Water", "Market" }, FAQManager.GetSubList());
        Assert.Equal(2, faq.groupScrollItems!.Children.Count(c => c.ActiveSelf));
        faq.OnClick(FAQ.SubjectPrefix + "Market");
        // Mode 2 shows the questions of a subject, mode 1 the list of subjects.
        Assert.Equal(2, faq.showMode);
        faq.inputField!.Value = "mill";
        rig.Host.Step(2);
        // Filtered entries may stay in the group as inactive children, so only active ones count
        // as shown.
        var shown = faq.groupScrollQA!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponentInChildren<Brennik.Engine.Ui.Text>()!.Value).ToList();
        Assert.Single(shown);
        Assert.StartsWith("<b>May I lead the water through another player's mill?</b>", shown[0]);
        // Leaving from the questions goes back one level to the subjects and must also clear the
        // search text.
        faq.ClickExitFAQ();
        Assert.Equal(1, faq.showMode);
        Assert.Equal("", faq.inputField.Value);
    }

    [Fact]
    public async Task Switching_the_language_brings_the_catalogue_categories_keywords_and_banners_of_the_new_one()
    {
        await using var rig = await BrowserRig.StartAsync();
        rig.Settle();
        Game.SetLoca("en");
        // The list is left and entered again so that it is shown anew in the new language.
        Game.SetNextScreen(ScreenID.credits, true);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.credits, 5));
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
        // The message is built after the wait has ended, so a failure prints the headings that
        // were reached.
        Assert.True(rig.Host.StepUntil(() => rig.SectionTitles().FirstOrDefault() == "New in the catalogue (3)", 30), string.Join(", ", rig.SectionTitles()));
        rig.Settle();
        Assert.Equal("Mill Valley", rig.Tile("brennik_mill_valley").textGameTitle!.Value);
        Assert.Contains("Card games", SearchAll.instance!.KeywordList.Keywords(KeywordList.CultureOf("en")));
        Assert.DoesNotContain("Kinder", SearchAll.instance.KeywordList.Keywords(KeywordList.CultureOf("en")));
        Assert.EndsWith("_en.png", NewsSystem.GetSingleBanner()!.picName);
    }

    [Fact]
    public async Task Coming_back_to_the_list_within_five_minutes_asks_the_server_nothing()
    {
        await using var rig = await BrowserRig.StartAsync();
        rig.Settle();
        // Counts refreshes by the exact log message. If its wording changed, the count would stay
        // 0 and the equality below would hold for no reason; only the last wait would fail.
        int Asked() => Brennik.Engine.Logging.Log.Snapshot().Count(e => e.Message == "PackageList: GetListFromServer start");
        int before = Asked();
        Game.SetNextScreen(ScreenID.credits, true);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.credits, 5));
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorialSelection, 5));
        // Gives a late refresh time to show itself before the counts are compared.
        rig.Host.StepSeconds(3);
        Assert.Equal(before, Asked());

        // A test-mode switch forgets the last refresh: the next visit asks again.
        rig.List.OnTestModeChanged(TestMode.none);
        Game.SetNextScreen(ScreenID.credits, true);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.credits, 5));
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
        Assert.True(rig.Host.StepUntil(() => Asked() > before, 5));
    }

    [Fact]
    public async Task A_first_start_in_english_shows_the_english_categories_and_keywords()
    {
        await using var rig = await BrowserRig.StartAsync();
        // The rig's own start was in German, so this one shows that the language chosen on the
        // first screens decides what is loaded.
        rig.StartApp(offline: false, firstStart: true);
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.languageSelection, 10));
        rig.PressId("en");
        rig.PressId("play");
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.legalSelection, 10));
        rig.PressId("Accept");
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.introTutorial, 10));
        rig.PressId("exit");
        Assert.True(rig.Host.StepUntil(() => Game.actScreen?.id == ScreenID.tutorialSelection, 10));
        Assert.True(rig.Host.StepUntil(() => rig.SectionTitles().FirstOrDefault() == "New in the catalogue (3)", 30), string.Join(", ", rig.SectionTitles()));
        // Keywords are awaited separately from the headings. The check for "Kinder" must follow
        // this wait, because a list still empty would pass it.
        Assert.True(rig.Host.StepUntil(() => SearchAll.instance!.KeywordList.Keywords(KeywordList.CultureOf("en")).Contains("Card games"), 10));
        Assert.DoesNotContain("Kinder", SearchAll.instance!.KeywordList.Keywords(KeywordList.CultureOf("en")));
    }
}
