/*
 * Walks the start-up and menu screens in German and English and checks that the texts found there
 * were resolved from the language table and consist of characters the font can draw. Screens are
 * set directly through Game.SetNextScreen instead of by presses, and the texts are then collected
 * from the whole UI tree.
 */
using Brennik.App.App;
using Brennik.App.Tests.App;
using Brennik.Engine.Rendering.Fonts;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Screens;

public class ScreenTextTests
{
    static readonly ScreenID[] Screens =
    {
        ScreenID.start, ScreenID.languageSelection, ScreenID.legalSelection, ScreenID.introTutorial, ScreenID.credits, ScreenID.tutorialSelection,
    };

    /// <summary>Every text shown on the start-up and menu screens (and the prompt and cover) exists in the language and can be drawn.</summary>
    [Theory]
    [InlineData("de")]
    [InlineData("en")]
    public void Every_shown_text_is_in_the_table_and_drawable(string locale)
    {
        using var run = new AppRun(s => { s.SetString("locale", locale); s.SetInt("legal_v2_" + locale, 1); s.SetInt("introtutorial_" + locale, 1); });
        Assert.True(run.StepUntilSettled());
        var ui = run.Runtime.Find("/_ui_system")!;
        // The prompt and the cover are hidden after a normal start, so they are switched on to
        // have their texts checked too.
        ui.FindChild("rateDialog")!.SetActive(true);
        ui.Find("CheckFirstInstall/FirstInstall")!.SetActive(true);
        var seen = new List<string>();
        foreach (var id in Screens)
        {
            Game.SetNextScreen(id, false);
            run.Host.Step(2);
            var intro = id == ScreenID.introTutorial ? (IntroTutorial)Game.actScreen! : null;
            for (int page = 1; page <= (intro == null ? 1 : 5); page++)
            {
                // The introduction shows one text per page, so its five pages are stepped through;
                // other screens take a single round.
                if (intro != null) { intro.newPageNr = page; run.Host.Step(); }
                foreach (var text in ui.GetComponentsInChildren<Text>())
                {
                    string shown = text.ShownText ?? "";
                    seen.Add(shown);
                    Assert.DoesNotContain("UNKNOWN_LOCA_", shown);
                    // Line breaks have no glyph and are let through.
                    foreach (char c in shown)
                        Assert.True(c == '\n' || GlyphSet.Contains(c), "'" + c + "' cannot be drawn: " + shown);
                }
            }
        }
        Assert.Contains(seen, t => t.Length > 200);                // the legal notice's sections are there
    }
}
