/*
 * Checks how TutorialLocaManager turns a language XML text into lookups by id, and what survives
 * when a text is refused. The constructor puts the manager into the scene of a new runtime; the
 * tests then load text through the static LoadFromText and read it back through GetString and
 * Exists. Because that state and the log capture are reached through statics, AppStatics.ResetAll
 * runs before and after each test, and the capture is cleared before the runtime exists.
 */
using Brennik.App.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Tutorial;

public sealed class TutorialLocaManagerTests : IDisposable
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the XML declaration is the
    /// very first text, as XML demands. The second GameName must lose to the first, EMPTY must
    /// count as found, and characterset holds plain text, so nothing can be looked up inside it.
    /// </summary>
    const string File = """
        <?xml version="1.0" encoding="utf-16"?>
        <language>
          <characterset>abc</characterset>
          <Default>
            <GameName>Mühlental</GameName>
            <RULE_1>Mahle [b]zweimal[/b][br]dann verkaufe</RULE_1>
            <ABOUT>Version %VERSION%%BREAK%Ende</ABOUT>
            <!-- a comment is no text -->
            <EMPTY></EMPTY>
            <GameName>second copy</GameName>
          </Default>
          <Timer>
            <STARS_1>600;3;3;2</STARS_1>
          </Timer>
        </language>
        """;

    readonly Runtime runtime;

    public TutorialLocaManagerTests()
    {
        AppStatics.ResetAll();
        Log.ToConsole = false;
        Log.ClearCapture();
        runtime = new Runtime(new RuntimeOptions());
        runtime.SceneRoot.Children.Add(new SceneObject("global") { Components = { new TutorialLocaManager() } });
    }

    public void Dispose() => AppStatics.ResetAll();

    [Fact]
    public void Lookups_before_any_file_answer_not_initialized()
    {
        Assert.Equal("NOT INITIALIZED", TutorialLocaManager.GetString("GameName", out bool found));
        Assert.False(found);
    }

    /// <summary>
    /// An id without a dot is looked up in Default, which is why CARD_TITLE_7 fails as
    /// UNKNOWN_LOCA_Default.CARD_TITLE_7. Parts after the second are ignored: Timer.STARS_1.extra
    /// answers like Timer.STARS_1. In the values, [b] becomes &lt;b&gt; and [br] a line break.
    /// </summary>
    [Theory]
    [InlineData("GameName", "Mühlental", true)]
    [InlineData("Default.GameName", "Mühlental", true)]
    [InlineData("Timer.STARS_1", "600;3;3;2", true)]
    [InlineData("Timer.STARS_1.extra", "600;3;3;2", true)]
    [InlineData("RULE_1", "Mahle <b>zweimal</b>\ndann verkaufe", true)]
    [InlineData("EMPTY", "", true)]
    [InlineData("CARD_TITLE_7", "UNKNOWN_LOCA_Default.CARD_TITLE_7", false)]
    [InlineData("Timer.NONE", "UNKNOWN_LOCA_Timer.NONE", false)]
    [InlineData("characterset.x", "UNKNOWN_LOCA_characterset.x", false)]
    [InlineData("", "ERROR - EMPTY ID", false)]
    public void Lookups_by_id(string id, string expected, bool exists)
    {
        Assert.True(TutorialLocaManager.LoadFromText(File));
        Assert.Equal(expected, TutorialLocaManager.GetString(id, out bool found));
        Assert.Equal(exists, found);
        // Exists has to agree with the found flag, also for EMPTY, whose text alone could pass for
        // a miss.
        Assert.Equal(exists, TutorialLocaManager.Exists(id));
    }

    [Fact]
    public void Markers_duplicates_and_the_version()
    {
        Assert.True(TutorialLocaManager.LoadFromText(File));
        Assert.Equal("Version " + AppInfo.Version + "\nEnde", TutorialLocaManager.GetString("ABOUT"));
        Assert.Equal("Mühlental", TutorialLocaManager.GetString("GameName"));
        Assert.Contains(Log.Snapshot(), e => e.Message.Contains("Default.GameName appears twice"));
    }

    [Theory]
    [InlineData("<language><Default><GameName>Oops</Default></language>")]
    [InlineData("<!DOCTYPE language [<!ENTITY a \"aaaa\">]><language><Default><X>&a;</X></Default></language>")]
    [InlineData("")]
    public void A_file_that_does_not_parse_keeps_the_texts_loaded_before(string bad)
    {
        Assert.True(TutorialLocaManager.LoadFromText(File));
        // Loading the sample logs its duplicate GameName; clearing here makes the count below
        // cover the bad load alone.
        Log.ClearCapture();

        Assert.False(TutorialLocaManager.LoadFromText(bad));

        Assert.Equal("Mühlental", TutorialLocaManager.GetString("GameName"));
        Assert.Single(Log.Snapshot(), e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Unlike a text that does not parse, a well-formed one with a foreign root discards the texts
    /// loaded before. The answer is then an unknown id, not NOT INITIALIZED.
    /// </summary>
    [Fact]
    public void Another_root_element_leaves_no_texts()
    {
        Assert.True(TutorialLocaManager.LoadFromText(File));
        Assert.False(TutorialLocaManager.LoadFromText("<texts><Default><GameName>x</GameName></Default></texts>"));
        Assert.Equal("UNKNOWN_LOCA_Default.GameName", TutorialLocaManager.GetString("GameName"));
    }

    [Fact]
    public void Deep_and_huge_files_are_refused_quickly()
    {
        Assert.True(TutorialLocaManager.LoadFromText(File));
        // 5000 nested elements, all properly closed, so only the depth gives a reason to refuse
        // the text.
        string deep = "<language><Default><X>" + string.Concat(Enumerable.Repeat("<a>", 5000)) + string.Concat(Enumerable.Repeat("</a>", 5000)) + "</X></Default></language>";
        Assert.False(TutorialLocaManager.LoadFromText(deep));
        // The two tags add 21 characters to MaxChars blanks, so this well-formed text lies just
        // over the limit.
        Assert.False(TutorialLocaManager.LoadFromText("<language>" + new string(' ', TutorialLocaManager.MaxChars) + "</language>"));
        Assert.Equal("Mühlental", TutorialLocaManager.GetString("GameName"));
    }

    [Fact]
    public void A_content_text_widget_is_filled_once_when_created()
    {
        Assert.True(TutorialLocaManager.LoadFromText(File));
        var text = new Text();
        var loca = new TutorialLocaText { id = "GameName" };
        var obj = new SceneObject("Title") { Components = { text, loca } };
        // Adding the object to the scene is enough to fill the text; no frame is stepped before
        // the assertions. The component then disables itself, which keeps the filling to one time.
        runtime.SceneRoot.Children.Add(obj);
        Assert.Equal("Mühlental", text.Value);
        Assert.False(loca.Enabled);

        runtime.SceneRoot.Children.Add(new SceneObject("Bare") { Components = { new TutorialLocaText { id = "GameName" } } });
        Assert.Contains(Log.Snapshot(), e => e.Message == "TutorialLocaText GameName no Text-Component found!");
    }
}
