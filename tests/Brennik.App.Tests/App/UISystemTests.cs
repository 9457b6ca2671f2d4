/*
 * Checks how UISystem starts on small hand-built trees, with no scenes loaded: it logs missing
 * components and carries on, and it derives the drag threshold from the scale of the canvas. Each
 * test puts a UISystem on an "_ui_system" object, adds that to the runtime and steps the host so
 * that the start code runs, then reads the log, the objects or the EventSystem.
 */
using Brennik.App.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.App;

public class UISystemTests
{
    [Fact]
    public void Missing_dispatcher_and_canvas_are_logged_and_the_start_goes_on()
    {
        using var run = new AppRun(loadScenes: false);
        var screen = new RecordingScreen { id = ScreenID.credits };
        var screenObj = new SceneObject("credits") { Components = { screen } };
        screenObj.SetActive(false);
        var header = new SceneObject("headerMenu");
        // The null entry in screens has to be passed over by the start, just like the missing
        // Canvas and EventSystem.
        run.Runtime.Add(new SceneObject("_ui_system")
        {
            Components = { new UISystem { screens = new IScreen?[] { screen, null }, headerMenu = header } },
            Children = { screenObj, header },
        });
        Assert.False(header.ActiveSelf); // hidden while created
        run.Host.Step();
        Assert.True(AppRun.LogHas("UISystem - EventSystem-Component not found!"));
        Assert.True(AppRun.LogHas("UISystem - Canvas-Component not found!"));
        // The header is shown again by the first step, which proves that the start ran to its end
        // despite both missing components.
        Assert.True(header.ActiveSelf);
        Assert.False(screenObj.ActiveSelf);
        Assert.True(AppRun.LogHas("SetFontNow()"));
    }

    /// <summary>
    /// Measured against the design width of 1080, the scales are 0.5, 2 and 1.5. Scale 2 gives 10 ×
    /// 2 = 20, and 1.5 is rounded to 2 first, so it gives 20 and not 15.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 10)]
    [InlineData(2160, 3840, 20)]
    [InlineData(1620, 2880, 20)] // a scale of 1.5 rounds up
    public void The_drag_threshold_follows_the_canvas_scale(int width, int height, int threshold)
    {
        using var run = new AppRun(loadScenes: false, width: width, height: height);
        var events = new EventSystem();
        var screen = new RecordingScreen { id = ScreenID.credits, eventSystem = events };
        var screenObj = new SceneObject("credits") { Rect = RectLayout.Stretch, Components = { screen } };
        screenObj.SetActive(false);
        run.Runtime.Add(new SceneObject("_ui_system")
        {
            Rect = RectLayout.Stretch,
            Components = { new Canvas(), events, new UISystem { screens = new IScreen?[] { screen } } },
            Children = { screenObj },
        });
        run.Host.Step(2);
        Assert.Equal(threshold, events.PixelDragThreshold);

        // A deliberately wrong value shows that Show sets the threshold again and does not rely on
        // what the start left.
        events.PixelDragThreshold = 3;
        screen.Show();
        Assert.Equal(threshold, events.PixelDragThreshold);
        Assert.True(screen.initialized);
    }
}
