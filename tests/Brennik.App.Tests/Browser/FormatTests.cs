/*
 * Checks the text rules behind the game browser on small inputs written into each test, without
 * starting the app. Category items carry a keyword that KeywordList.Build combines with the lines
 * of the keyword text; the resulting entries then answer the keyword search and the keyword cloud.
 * Title searches work on a package list instead, and the tile tests cover how a control id becomes
 * a command and how tags are cut out. The current culture and PackageList.packages are shared by
 * the whole process, so the tests that set them put them back in a finally block.
 */
using System.Globalization;
using Brennik.App.Browser;

namespace Brennik.App.Tests.Browser;

/// <summary>The category file, the keyword rules and the tile's control ids and feature file reading.</summary>
public class FormatTests
{
    [Fact]
    public void Category_file_gives_headings_keywords_and_cleaned_ids()
    {
        // A line before the first heading has no category. "ab" is dropped as too short, and "\r",
        // leading and trailing spaces are cut off. A heading splits at "#": "*Two#abc#extra" gives
        // category "Two" and keyword "abc" and ignores the rest, while "*#hash_first" has nothing
        // before its "#" and keeps the whole text as its category.
        var items = CategoryFile.Read(
            "stray_before_heading\n*Family#familie\n  brennik_one \r\nbrennik.two\nab\n*Quiet\nbrennik_three\n*#hash_first\nbrennik_four\n*Two#abc#extra\nbrennik_five\n");
        Assert.Equal(new[]
        {
            ("stray_before_heading", "", ""),
            ("brennik_one", "Family", "familie"),
            ("brennik.two", "Family", "familie"),
            ("brennik_three", "Quiet", ""),
            ("brennik_four", "#hash_first", ""),
            ("brennik_five", "Two", "abc"),
        }, items.Select(i => (i.packageID, i.Category, i.Keyword)));
        Assert.Empty(CategoryFile.Read(""));
        // The limit lies between three and four characters.
        Assert.False(DynamicCategories.KeywordSearches("abc"));
        Assert.True(DynamicCategories.KeywordSearches("abcd"));
    }

    [Fact]
    public void Keyword_file_skips_short_words_and_lines_without_a_semicolon_and_numbers_by_position()
    {
        var list = new KeywordList();
        // Keys are the package id, "*" and a position. A category's keyword gets position 1000,
        // away from the file's own, and g2's empty one gives no entry. In g3's line the second
        // field alone is split at commas: "abc" is too short but still uses up position 0, so
        // "dice" is g3*1 and "cooperative" g3*2.
        list.Build(new[] { new CategoryFile.cCatItem("g1", "Family", "familie"), new CategoryFile.cCatItem("g2", "Family", "") },
            "g3;abc,dice,cooperative;ignored,third\nno semicolon here\ng4;Card games,dice-game!\n" +
            // Spaces after the commas are not part of the keyword: " abc" is still too short, " dice" is "dice".
            "g5; abc, dice\r\n");
        Assert.Equal(new Dictionary<string, string>
        {
            ["g1*1000"] = "familie",
            ["g3*1"] = "dice",
            ["g3*2"] = "cooperative",
            ["g4*0"] = "Card games",
            ["g4*1"] = "dice-game",
            ["g5*1"] = "dice",
        }, list.Entries.ToDictionary(e => e.Key, e => e.Value));
    }

    [Fact]
    public void Keyword_search_matches_its_own_button_and_skips_unknown_ids_instead_of_stopping()
    {
        var list = new KeywordList();
        // A null item list means there are no category keywords. "dice" has to match a whole
        // keyword apart from case, so a_game and b_game must not both rely on a substring test.
        list.Build(null, "b_game;dicegame\na_game;Dice\nmissing;dice\nc_game;Card games,Würfel\n");
        var en = KeywordList.CultureOf("en");
        bool Known(string id) => id != "missing";
        // The key order decides: a_game*0 < b_game*0 < c_game < missing*0; the unknown id is left out, the rest stays.
        Assert.Equal(new[] { "a_game", "b_game" }, list.PackagesFor("dice", en, Known));
        Assert.Equal(new[] { "c_game" }, list.PackagesFor("Card games", en, Known));
        // "Würfel" is the second keyword of c_game, found here from a lower-case "ü".
        Assert.Equal(new[] { "c_game" }, list.PackagesFor("würfel", KeywordList.CultureOf("de"), Known));
        Assert.Empty(list.PackagesFor("  ", en, Known));
    }

    [Fact]
    public void Keyword_cloud_is_ordered_by_the_list_language_not_the_machine()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Set to a culture that sorts differently from the list's language, so that a sort
            // using the machine's culture would give another order and fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            var list = new KeywordList();
            list.Build(null, "g;Zauber,Äpfel,Apfelbaum,Ozean\n");
            // Swedish sorts "Ä" after "Z"; German puts it with "A".
            Assert.Equal(new[] { "Äpfel", "Apfelbaum", "Ozean", "Zauber" }, list.Keywords(KeywordList.CultureOf("de")));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Title_search_is_a_case_blind_substring_test_in_catalogue_order()
    {
        var packages = new List<Brennik.App.Content.PackageData>
        {
            new() { id = "b", title = "Die Eiserne Krone" },
            new() { id = "a", title = "Kupferkanäle" },
            new() { id = "c", title = "" },
            new() { id = "b", title = "Die Eiserne Krone" },
            new() { id = "d", title = "(.*) Regex?" },
        };
        var de = KeywordList.CultureOf("de");
        // "K" is found in "Krone" and inside "Kupferkanäle". The package id "b" is in the list
        // twice and comes back once, at its first place.
        Assert.Equal(new[] { "b", "a" }, KeywordList.ByTitle("K", packages, de).Select(p => p.id));
        Assert.Equal(new[] { "a" }, KeywordList.ByTitle("kanäle", packages, de).Select(p => p.id));
        // The search text is taken literally. Read as a pattern, "(.*)" would match every title.
        Assert.Equal(new[] { "d" }, KeywordList.ByTitle("(.*)", packages, de).Select(p => p.id));
        // An empty search lists every package with a title, so "c" stays out.
        Assert.Equal(new[] { "b", "a", "d" }, KeywordList.ByTitle("", packages, de).Select(p => p.id));
    }

    [Fact]
    public void The_simple_search_lists_distinct_titles_in_the_language_order_and_finds_the_last_package_of_a_title()
    {
        var packages = new List<Brennik.App.Content.PackageData>
        {
            new() { id = "z", title = "Zauberwald" },
            new() { id = "o", title = "Ölmühle" },
            new() { id = "a", title = "Apfelernte" },
            new() { id = "z2", title = "Zauberwald" },
        };
        Assert.Equal(new[] { "Apfelernte", "Ölmühle", "Zauberwald" }, SearchModule.Titles("", packages, KeywordList.CultureOf("de")));
        Assert.Equal(new[] { "Ölmühle" }, SearchModule.Titles("ÖL", packages, KeywordList.CultureOf("de")));
        // GetPackageId reads the static package list, so it has to be filled before the lookup and
        // reset afterwards for other tests.
        Brennik.App.Content.PackageList.packages = packages;
        try
        {
            // Two packages share this title and the later one wins. Unlike the search, this lookup
            // minds case, so the lower-case title gives an empty id.
            Assert.Equal("z2", SearchModule.GetPackageId("Zauberwald"));
            Assert.Equal("", SearchModule.GetPackageId("zauberwald"));
        }
        finally { Brennik.App.Content.PackageList.ResetStatics(); }
    }

    /// <summary>
    /// The order of the word tests matters where an id holds two of them: "btn_play_parts" is play,
    /// not parts, and "download_update" is update, not download. An empty id means select, and an
    /// id without a known word gives null.
    /// </summary>
    [Theory]
    [InlineData("", SelectionCommand.select)]
    [InlineData("btn_play_parts", SelectionCommand.play)]
    [InlineData("parts", SelectionCommand.parts)]
    [InlineData("download_update", SelectionCommand.update)]
    [InlineData("delete", SelectionCommand.delete)]
    [InlineData("download", SelectionCommand.download)]
    [InlineData("other", null)]
    public void Tile_control_ids_name_their_command_by_the_first_matching_word(string id, SelectionCommand? expected) =>
        Assert.Equal(expected, TutorialSelectionButton.CommandOf(id));

    [Fact]
    public void Soon_tags_are_removed_exactly_and_nothing_else()
    {
        // The text around and inside the tags keeps its spaces. A tag that merely begins with the
        // same letters stays in the text.
        Assert.Equal("  de, en ", TutorialSelectionButton.GetTextBetweenTag("  <soon>de, en </soon>", "soon"));
        Assert.Equal("<soonish>x", TutorialSelectionButton.GetTextBetweenTag("<soonish>x", "soon"));
    }
}
