/*
 * Checks the timer's object tree and its sharing of the result. The first test saves and loads the
 * bare template and follows its references and paths; the others use a copy made by TimerRig.
 * Sharing runs through the states pre, done and post and back to undef: the card replaces the
 * normal layout, a frame is drawn and taken, and OnBackground or a return from the background puts
 * the layout back.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.App.Tools.Timers;
using Brennik.Engine.Content;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tests.Tools.Timers;

public class KelvarTimerTemplateTests
{
    [Fact]
    public void The_template_saves_and_reads_back_with_its_wiring_and_the_paths_others_rely_on()
    {
        using var run = new AppRun(loadScenes: false);
        // Registration comes before Save and Load so that the registry knows the app's own
        // components, such as KelvarTimer.
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(Game).Assembly);
        var bytes = ObjectTree.Save(KelvarTimerTemplate.Build(), null, out string? error);
        Assert.True(bytes != null, error);
        var loaded = ObjectTree.Load(bytes, null, out error);
        Assert.True(loaded != null, error);
        var root = Assert.Single(loaded!);

        Assert.Equal("kelvar_timer", root.Name);
        Assert.NotNull(root.Find("Start/btnStart"));          // the resume finds the start button here
        var timer = root.GetComponent<KelvarTimer>()!;
        // The names are compared in order, so two swapped screens fail as well as a missing one.
        Assert.Equal(new[] { "Start", "Play", "Cards", "Question", "Stars" }, timer.screens.Select(s => s.obj!.Name));
        Assert.All(timer.screens, s => Assert.Same(root, s.obj!.Parent));
        // Same asks for the identical object: the loaded reference must point into the loaded
        // tree, not at an equal button elsewhere.
        Assert.Same(root.Find("Play/btnPause"), timer.btnPause!.Object);
        Assert.Same(timer, root.Find("Play/btnEnd")!.GetComponent<Button>()!.Receiver);
        Assert.Equal(KelvarTimerTemplate.StarSlots, timer.stars.Length);
        Assert.Contains(root.Find("Stars/ShareCard"), timer.showForScreenshot);
        // The binding holds the method by name and the card number as text, so a tap on btnCards11
        // means OnCards with "11" on the root.
        var cards = root.Find("Cards/Card/Numbers/btnCards11")!.GetComponent<Button>()!.OnClickBinding!;
        Assert.Equal((root, "OnCards", "11"), (cards.Target, cards.Method, cards.Argument));
    }

    [Fact]
    public void A_copy_shows_its_own_screens_not_the_templates()
    {
        using var rig = new TimerRig();
        // A reference still pointing into the template would have the template's root as its
        // parent instead of the copy.
        Assert.All(rig.Timer.screens, s => Assert.Same(rig.Tool, s.obj!.Parent));
        Assert.True(rig.Tool.Find("Start")!.ActiveSelf);
    }

    [Fact]
    public void Share_saves_the_card_once_it_is_drawn()
    {
        using var rig = new TimerRig(d => d.questionInfos = []);
        // Pictures go below the run's own data folder, where the test can count exactly the files
        // it caused.
        Brennik.Engine.Platform.PlatformServices.For(rig.Run.Runtime).PicturesFolder = Path.Combine(rig.Run.DataFolder, "pictures");
        rig.StartPlaying();
        rig.StopWithCards(0);
        rig.Press("Stars/Buttons/btnShare");
        Assert.True(rig.Host.StepUntil(() => ScreenshotShare.LastSaved != null, 5));
        Assert.Single(Directory.GetFiles(Path.Combine(rig.Run.DataFolder, "pictures"), "*.png"));
        Assert.True(rig.Tool.Find("Stars/ShareCard")!.ActiveSelf);
    }

    [Fact]
    public void Share_puts_up_the_card_takes_it_and_restores_the_normal_layout()
    {
        using var rig = new TimerRig(d => d.questionInfos = []);
        rig.StartPlaying();
        rig.StopWithCards(0);
        var share = rig.Tool.Find("Stars/ShareCard")!;
        var buttons = rig.Tool.Find("Stars/Buttons")!;
        Assert.False(share.ActiveSelf);

        rig.Timer.OnClick("share");
        Assert.Equal(ScreenshotState.pre, rig.Timer.screenshotState);
        // The card is up and the buttons are gone before the next frame is drawn, so the picture
        // shows the card alone.
        Assert.True(share.ActiveSelf);
        Assert.False(buttons.ActiveSelf);
        Assert.False(rig.Tool.Find("btnLeave")!.ActiveSelf);
        rig.Host.Step();
        Assert.Equal(ScreenshotState.done, rig.Timer.screenshotState);
        // The picture is taken in this frame: the card's own texts are filled by now.
        Assert.NotEqual("", share.Find("Brand/Text")!.GetComponent<Brennik.Engine.Ui.Text>()!.Value);
        // The state moves on by itself within 1.1 s, but the card stays up until OnBackground is
        // called.
        rig.Host.StepSeconds(1.1);
        Assert.Equal(ScreenshotState.post, rig.Timer.screenshotState);
        Assert.True(share.ActiveSelf);

        rig.Timer.OnBackground();                              // the share sheet is done
        Assert.Equal(ScreenshotState.undef, rig.Timer.screenshotState);
        Assert.False(share.ActiveSelf);
        Assert.True(buttons.ActiveSelf);

        // Going to the background while the card is shown counts as taken; coming back restores.
        rig.Timer.OnClick("share");
        rig.Host.Step();
        // The state is done here, so OnBackground only advances it to post; the same call in post,
        // as above, restores the layout.
        rig.Timer.OnBackground();
        Assert.Equal(ScreenshotState.post, rig.Timer.screenshotState);
        rig.Run.Runtime.SetBackground(true);
        rig.Run.Runtime.SetBackground(false);
        Assert.Equal(ScreenshotState.undef, rig.Timer.screenshotState);
        Assert.True(buttons.ActiveSelf);
    }
}
