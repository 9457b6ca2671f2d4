/*
 * Checks how screen insets become layout: CanvasSafeArea fits the object named SafeArea through
 * its anchors, and UpdateSafeArea moves a widget through its offsets. Start sets the insets before
 * it adds the tree and then runs two frames, so the tests read a finished layout and go on to
 * resize or step. The AppRun it returns belongs to the test, which disposes it through a using
 * local.
 */
using System.Numerics;
using Brennik.App.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.App;

public class SafeAreaTests
{
    static (AppRun, SceneObject SafeArea, SceneObject Panel) Start(SafeAreaInsets insets)
    {
        var run = new AppRun(loadScenes: false);
        UiRuntime.For(run.Runtime).SetInsets(insets);
        var safe = new SceneObject("SafeArea") { Rect = RectLayout.Stretch };
        var panel = new SceneObject("panel") { Rect = RectLayout.Fill(left: 10, right: 30), Components = { new UpdateSafeArea() } };
        run.Runtime.Add(new SceneObject("_ui_system")
        {
            Rect = RectLayout.Stretch,
            Components = { new Canvas() },
            Children = { new SceneObject("screen") { Rect = RectLayout.Stretch, Components = { new CanvasSafeArea() }, Children = { safe, panel } } },
        });
        run.Host.Step(2);
        return (run, safe, panel);
    }

    [Fact]
    public void The_safe_area_child_is_fitted_to_the_insets_and_refitted_when_the_window_changes()
    {
        var (run, safe, _) = Start(new SafeAreaInsets(Left: 54, Top: 96, Right: 0, Bottom: 48));
        using var _r = run;
        // In a 540 × 960 window, left is 54 / 540 = 0.1, bottom is 48 / 960 = 0.05 and top is 1 -
        // 96 / 960 = 0.9. Anchors count from the bottom, so the bottom inset lands in AnchorMin
        // and the top one in AnchorMax.
        Assert.Equal(new Vector2(0.1f, 0.05f), safe.Rect!.AnchorMin);
        Assert.Equal(new Vector2(1f, 0.9f), safe.Rect.AnchorMax);
        Assert.False(CanvasSafeArea.isLandscape);

        // Subscribed after the first layout, so only the change caused by the resize is counted.
        int told = 0;
        CanvasSafeArea.onResolutionChange += () => told++;
        // A landscape window: the app's screen is a 405 × 540 portrait column, and the insets apply to it.
        run.Host.Resize(960, 540);
        run.Host.Step();
        Assert.Equal(1, told);
        Assert.False(CanvasSafeArea.isLandscape);
        Assert.Equal(54 / 405f, safe.Rect.AnchorMin.X, 4);
        Assert.Equal(1 - 96 / 540f, safe.Rect.AnchorMax.Y, 4);
        // What the insets leave of the column: 405 - 54 - 0 = 351 wide and 540 - 96 - 48 = 396
        // high.
        Assert.Equal(new Vector2(351, 396), CanvasSafeArea.lastSafeArea);
    }

    [Fact]
    public void A_widget_keeps_half_the_left_inset_as_its_margin()
    {
        var (run, _, panel) = Start(new SafeAreaInsets(Left: 40, Top: 0, Right: 0, Bottom: 0));
        using var _r = run;
        // 540 px wide against the 1080 units of the design: 0.5 px a unit, so the 40 px inset is 80 units; half is 40.
        Assert.Equal(40f, panel.Rect!.OffsetMin.X, 3);
        // The two sides are treated differently: the left margin of 10 is replaced by 40, while
        // the right offset of -30 has 40 taken off it, giving -70.
        Assert.Equal(-30f - 40f, panel.Rect.OffsetMax.X, 3);
        run.Host.Step(5);
        Assert.Equal(-70f, panel.Rect.OffsetMax.X, 3); // applied once, not every frame
    }
}
