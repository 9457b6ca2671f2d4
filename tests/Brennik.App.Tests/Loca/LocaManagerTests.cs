/*
 * Tests the static lookups and the language switching of LocaManager. The constructor writes two
 * small tables, aa and bb, points the app's resource folder at them and adds a LocaManager to a
 * headless run. It picks no language, so a test calls SetLocale first unless it checks the state
 * before that. xUnit builds a new instance for each test case, so the constructor and Dispose
 * surround each one; the state they set up is largely static and has to be reset.
 */
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Loca;

/// <summary>The app-facing lookups over a fixture table of our own, in a resources folder of the test.</summary>
public class LocaManagerTests : IDisposable
{
    readonly AppRun run = new(loadScenes: false);
        readonly List<string> switches = new();

    public LocaManagerTests()
    {
        string folder = Path.Combine(run.DataFolder, "Resources");
        Directory.CreateDirectory(Path.Combine(folder, "xml"));
        foreach (var code in new[] { "aa", "bb" })
            File.WriteAllText(Path.Combine(folder, "xml", "loca_" + code + ".xml"), $"""
                <language id="{code}">
                  <Default>
                    <KILOBYTE> kB-{code}</KILOBYTE>
                    <RICH>Version %VERSION%[br][b]new[/b], [i]shiny[/i]%BREAK%end</RICH>
                  </Default>
                  <Menu><Title>Menu {code}</Title></Menu>
                </language>
                """);
        Brennik.App.App.AppResources.Folder = folder;
        // The order matters: "aa" comes first, which makes it the fallback when the first
        // requested language is not supported.
        run.Runtime.Add(new SceneObject("global") { Components = { new LocaManager { supportedLocales = new[] { "aa", "bb" } } } });
        // The listener asks for the locale while it is being called, so an entry in the list also
        // shows that the new language was already in force when the listeners were told.
        LocaManager.onLanguageSwitch.Add(() => switches.Add(LocaManager.GetLocale()));
    }

    public void Dispose()
    {
        // The resource folder and the listener list are static and would otherwise carry over into
        // the next test.
        Brennik.App.App.AppStatics.ResetAll();
        run.Dispose();
    }

    [Fact]
    public void Keys_without_a_group_are_looked_up_in_Default()
    {
        LocaManager.SetLocale("aa");
        // The leading space belongs to the entry and has to survive the reading of the XML.
        Assert.Equal(" kB-aa", LocaManager.GetString("KILOBYTE"));
        Assert.Equal(" kB-aa", LocaManager.GetString("Default.KILOBYTE"));
        // Only the first two pieces of the key count, so "Menu.Title.Long" finds the same entry as
        // "Menu.Title".
        Assert.Equal("Menu aa", LocaManager.GetString("Menu.Title.Long"));
        Assert.True(LocaManager.Exists("KILOBYTE"));
        Assert.False(LocaManager.Exists("MEGABYTE"));
    }

    [Theory]
    [InlineData("MEGABYTE", "UNKNOWN_LOCA_Default.MEGABYTE")]
    [InlineData("Menu.Missing", "UNKNOWN_LOCA_Menu.Missing")]
    [InlineData("Nowhere.Title", "UNKNOWN_LOCA_Nowhere.Title")]
    public void A_missing_key_shows_the_marker_with_the_full_key(string key, string expected)
    {
        LocaManager.SetLocale("aa");
        Assert.Equal(expected, LocaManager.GetString(key, out bool found));
        Assert.False(found);
    }

    [Fact]
    public void Before_any_language_every_lookup_shows_the_marker()
    {
        Assert.Equal("UNKNOWN_LOCA_Default.KILOBYTE", LocaManager.GetString("KILOBYTE"));
        Assert.Equal("", LocaManager.GetLocale());
    }

    [Fact]
    public void An_empty_key_answers_ERROR_with_a_log_line()
    {
        Assert.Equal("ERROR", LocaManager.GetString("", out bool found));
        Assert.False(found);
        Assert.True(AppRun.LogHas("empty loca id"));
    }

    [Fact]
    public void Markup_becomes_rich_text_and_the_version()
    {
        LocaManager.SetLocale("aa");
        // Traces the replacements: %VERSION% becomes the app version, [br] and %BREAK% each become
        // a line break, and the square tags b and i become angle-bracket tags.
        Assert.Equal("Version " + AppInfo.Version + "\n<b>new</b>, <i>shiny</i>\nend", LocaManager.GetString("RICH", out bool found));
        Assert.True(found);
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppInfo.Version);
    }

    [Fact]
    public void Changing_the_language_stores_it_reloads_and_tells_the_listeners_once()
    {
        LocaManager.SetLocale("aa");
        LocaManager.SetLocale("bb");
        // Going from no language to "aa" counts as a switch too, hence two entries and not one.
        Assert.Equal(new[] { "aa", "bb" }, switches);
        Assert.Equal("bb", run.Runtime.Settings.GetString("locale"));
        Assert.Equal(" kB-bb", LocaManager.GetString("KILOBYTE"));
        Assert.True(AppRun.LogHas("set locale: bb (requested locale was: bb)"));
    }

    [Fact]
    public void An_unsupported_or_unchanged_language_keeps_the_current_one_and_tells_nobody()
    {
        LocaManager.SetLocale("bb");
        switches.Clear();
        // With the stored value deleted, finding "bb" there again proves that the refused request
        // wrote the current language back.
        run.Runtime.Settings.DeleteKey("locale");

        LocaManager.SetLocale("zz");
        Assert.Equal("bb", LocaManager.GetLocale());
        Assert.Equal("bb", run.Runtime.Settings.GetString("locale")); // stored again
        Assert.True(AppRun.LogHas("set locale: bb (requested locale was: zz)"));

        LocaManager.SetLocale("bb");
        Assert.Empty(switches);
        // The two lines come from the first and the last call. The refused request also ends at
        // bb, but its line names zz and is not counted.
        Assert.Equal(2, AppRun.LogCount("set locale: bb (requested locale was: bb)"));
    }

    [Fact]
    public void The_same_language_is_reloaded_from_its_file()
    {
        LocaManager.SetLocale("aa");
        string file = Path.Combine(Brennik.App.App.AppResources.Folder, "xml", "loca_aa.xml");
        // The file changes behind the loaded table, so the new text can only appear if SetLocale
        // reads the file again although the language stays the same.
        File.WriteAllText(file, File.ReadAllText(file).Replace(" kB-aa", " KiB"));
        LocaManager.SetLocale("aa");
        Assert.Equal(" KiB", LocaManager.GetString("KILOBYTE"));
    }

    [Fact]
    public void An_unsupported_first_choice_falls_back_to_the_first_offered_language()
    {
        // No language is current yet, so there is none to keep and the first supported one is
        // taken. Once a language is set, the same request keeps that one instead.
        LocaManager.SetLocale("zz");
        Assert.Equal("aa", LocaManager.GetLocale());
        Assert.Equal("aa", run.Runtime.Settings.GetString("locale"));
        Assert.Equal(" kB-aa", LocaManager.GetString("KILOBYTE"));
    }

    [Fact]
    public void A_listener_may_remove_itself_while_being_told()
    {
        int calls = 0;
        Action? self = null;
        // The lambda refers to its own variable, which is why that is declared as null beforehand.
        // Removing itself during the round must neither break the round nor cost the other
        // listener a call: this one counts 1, the other still hears both switches.
        self = () => { calls++; LocaManager.onLanguageSwitch.Remove(self!); };
        LocaManager.onLanguageSwitch.Add(self);
        LocaManager.SetLocale("aa");
        LocaManager.SetLocale("bb");
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "aa", "bb" }, switches);
    }
}
