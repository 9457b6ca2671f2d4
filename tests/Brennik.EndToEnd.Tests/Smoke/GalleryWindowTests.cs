/*
 * Drives the widget gallery through scripts run by the desktop program. One test clicks, drags and
 * types in the window, then checks pixels of two screenshots, before and after scrolling. The
 * other runs the same script with and without a window and compares the logged title measurement.
 */
using Brennik.EndToEnd.Tests.Support;
using Raylib_cs;

namespace Brennik.EndToEnd.Tests.Smoke;

public class GalleryWindowTests
{
    /// <summary>
    /// The opening quote is left unclosed on purpose: each script line appends the rest of the path
    /// and the closing quote. The quotes are needed because "Scroll View" contains a space.
    /// </summary>
    const string Content = "\"/gallery/SafeArea/Scroll View/Viewport/Content";

    [WindowFact]
    public void The_widget_gallery_draws_text_and_widgets_and_answers_clicks_typing_and_drags_in_the_window()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("gallery.script"), $"""
            frames 3
            screenshot shots/top.png
            click {Content}/Buttons/Row/btnPlay"
            expect-text /gallery/SafeArea/Header/Status "Gedrückt: play"
            drag {Content}/Texts" 0 -250
            wait 1.5
            click {Content}/Inputs/InputField"
            type "Würfel „Spiel“ 5 €"
            expect-text {Content}/Inputs/Echo" "Eingabe: Würfel „Spiel“ 5 €"
            clicktext "4 Spieler"
            expect-text /gallery/SafeArea/Header/Status "Gedrückt: players4"
            screenshot shots/scrolled.png
            """);

        var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(90),
            "--demo", "--data", dir.File("data"), "--size", "540x960", "--script", "gallery.script");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);

        using var top = Screenshot.Load(dir.File("shots/top.png"));
        using var scrolled = Screenshot.Load(dir.File("shots/scrolled.png"));
        Assert.Equal(540, top.Width);
        // The dark header band with a white title, the light page beside the cards.
        Assert.Equal(new Color(34, 34, 40, 255), top[4, 4]);
        Assert.Equal(new Color(242, 238, 230, 255), top[8, 300]);
        Assert.True(top.Count(new Rectangle(60, 10, 420, 45), c => c.R > 200 && c.G > 200) > 400, "no title text");
        // The first card's paragraph: dark glyph pixels on white.
        Assert.True(top.Count(new Rectangle(40, 160, 460, 60), c => c.R < 90 && c.G < 90) > 600, "no paragraph text");
        // The page scrolled: the header stays, the body moved.
        Assert.Equal(new Color(34, 34, 40, 255), scrolled[4, 4]);
        // The area starts at y = 100, below the header, so only a change in the body counts.
        Assert.True(top.Differing(scrolled, new Rectangle(0, 100, 540, 800)) > 2000, "the page did not scroll");
    }

    [WindowFact]
    public void Text_measures_the_same_in_the_window_and_headless()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("measure.script"), "frames 3\nexpect-log \"Gallery: title measures\"\n");
        // Runs the script once and returns the one stdout line with the measurement; Single throws
        // if it is missing or printed twice.
        string Line(params string[] extra)
        {
            // The number of extra arguments names the data folder, data0 for the window and data1
            // for headless, so the runs share no data.
            var args = new List<string> { "--demo", "--data", dir.File("data" + extra.Length), "--script", "measure.script" };
            args.AddRange(extra);
            var result = DesktopProgram.Run(dir.Path, TimeSpan.FromSeconds(60), args.ToArray());
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Stdout + result.Stderr);
            return result.Stdout.Split('\n').Single(l => l.Contains("Gallery: title measures")).Trim();
        }
        string window = Line();
        string headless = Line("--headless");
        // The whole log line must match, not just the numbers in it.
        Assert.Equal(window, headless);
        // Measured as shown: the title fits the header on one line.
        Assert.Contains("laid out in 1 line(s)", window);
    }
}
