/*
 * Tests that FitScrollBar sizes and places its bar from the width of the parent object. The scene
 * is built in a headless AppRun, and frames are stepped by hand because the layout is checked only
 * after a few frames have passed.
 */
using System.Numerics;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Loca;

public class FitScrollBarTests
{
    [Fact]
    public void The_bar_follows_its_parents_width_and_stays_put_while_nothing_changes()
    {
        using var run = new AppRun(loadScenes: false);
        var bar = new SceneObject("bar") { Rect = RectLayout.At(0, 0, 100, 10, 0, 300), Components = { new ImageView(), new FitScrollBar() } };
        var parent = new SceneObject("list") { Rect = RectLayout.Centered(800, 600), Children = { bar } };
        run.Runtime.Add(new SceneObject("_ui_system") { Rect = RectLayout.Stretch, Components = { new Canvas() }, Children = { parent } });
        run.Host.Step(3);
        Assert.Equal(new Vector2(560, 14), bar.Rect!.SizeDelta);
        var placed = bar.Rect.AnchoredPosition;
        Assert.Equal(800, placed.X);

        // Thirty idle frames must not move the bar. After a render, one further frame must leave
        // NeedsRedraw false, so a bar that keeps asking for a redraw while nothing changes fails
        // here.
        run.Host.Step(30);
        Assert.Equal(placed, bar.Rect.AnchoredPosition);
        run.Runtime.Render(run.Host.Renderer);
        run.Runtime.RunFrame(1 / 30f);
        Assert.False(run.Runtime.NeedsRedraw);

        // Halving the parent halves both sides of the bar: 560 x 14 at width 800 becomes 280 x 7
        // at width 400. X follows the width, Y stays.
        parent.Rect!.SizeDelta = new Vector2(400, 600);
        run.Host.Step(3);
        Assert.Equal(new Vector2(280, 7), bar.Rect.SizeDelta);
        Assert.Equal(new Vector2(400, placed.Y), bar.Rect.AnchoredPosition);
    }
}
