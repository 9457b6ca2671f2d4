/*
 * Checks which painting density ThemeSharpness picks for a canvas scale, and that a running app
 * repaints its theme tiles when the window changes size. The second test drives a headless AppRun
 * frame by frame through StepUntil, because the new graphics come from a worker at no fixed frame.
 */
using System.Diagnostics;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Loca;

public class ThemeSharpnessTests
{
    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.5f, 1)]    // the default 540 × 960 window
    [InlineData(0.65f, 2)]   // maximised on a full HD screen
    [InlineData(1.0f, 2)]
    [InlineData(1.12f, 3)]   // a 1080 × 2400 phone-shaped window
    [InlineData(4f, 3)]
    public void The_density_follows_the_canvas_scale(float scale, int density) =>
        Assert.Equal(density, ThemeSharpness.DensityFor(scale));

    [Fact]
    public void A_larger_window_repaints_the_tiles_at_its_density_in_place_and_a_smaller_one_goes_back()
    {
        using var run = new AppRun(loadScenes: false, width: 1920, height: 1080);
        // Repainting changes the sprites in place, so the test works on a set of its own and
        // leaves BrennikTheme.Shared, which other tests read, as it was.
        var set = BrennikTheme.Create();
        var tile = set.Find(GfxID.btnHome)!;
        var sharp = new ThemeSharpness { set = set, followHeadless = true };
        run.Runtime.Add(new SceneObject("ui") { Rect = RectLayout.Stretch, Components = { new Canvas(), sharp } });

        Assert.True(StepUntil(run, () => sharp.PaintedDensity == 2), "not repainted");
        // The sprite was looked up before the repaint, so its doubled size shows that holders of
        // the old reference get the sharper picture too.
        Assert.Equal((2 * BrennikTheme.TileSize, 2f * BrennikTheme.TileSize), (tile.Texture.Width, tile.Width));
        Assert.True(AppRun.LogHas("ThemeSharpness: graphics painted at 2x"));

        run.Host.Resize(540, 960);
        Assert.True(StepUntil(run, () => sharp.PaintedDensity == 1), "not painted back");
        Assert.Equal(BrennikTheme.TileSize, tile.Texture.Width);
    }

    /// <summary>Frames until the worker's painting has arrived (real time: painting is CPU work off the main thread).</summary>
    static bool StepUntil(AppRun run, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) return false;
            run.Host.Step();
        }
        return true;
    }
}
