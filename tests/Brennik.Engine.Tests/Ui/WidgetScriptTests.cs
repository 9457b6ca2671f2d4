/*
 * Runs small interface scripts against a menu whose buttons represent different situations:
 * pressable, transparent, covered and disabled. Scene builds the menu, Run executes a script on
 * the headless host and returns its failure text, or null when it succeeded. The receiver shared
 * by the buttons shows which clicks arrived.
 */
using Brennik.Engine.Hosting.Scripting;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.Engine.Tests.Ui;

public class WidgetScriptTests
{
    sealed class Receiver : Component, IButtonReceiver
    {
        public readonly List<string> Ids = new();
        public void OnClick(string id) => Ids.Add(id);
    }

    /// <summary>
    /// The cover spans 600 to 1000 from the top and comes last among the children, so it lies over
    /// btnCovered at 700 to 900 but leaves btnOff at 1200 free.
    /// </summary>
    static (UiFixture f, Receiver rx) Scene()
    {
        var f = new UiFixture();
        var rx = new Receiver();
        f.Root.AddComponent(rx);
        f.Add(new SceneObject("menu")
        {
            Rect = RectLayout.Stretch,
            Children =
            {
                new SceneObject("btnStart") { Rect = RectLayout.TopBand(200, top: 100), Components = { new ImageView(), new Button { Id = "start", Receiver = rx } },
                    Children = { new SceneObject("Text") { Rect = RectLayout.Stretch, Components = { new Text { Value = "<b>Los</b> geht’s" } } } } },
                new SceneObject("btnHidden") { Rect = RectLayout.TopBand(200, top: 400), Components = { new ImageView(), new Button { Id = "hidden", Receiver = rx }, new WidgetGroup { Alpha = 0 } } },
                new SceneObject("btnCovered") { Rect = RectLayout.TopBand(200, top: 700), Components = { new ImageView(), new Button { Id = "covered", Receiver = rx } } },
                new SceneObject("btnOff") { Rect = RectLayout.TopBand(200, top: 1200), Components = { new ImageView(), new Button { Id = "off", Receiver = rx, Interactable = false } },
                    Children = { new SceneObject("Text") { Rect = RectLayout.Stretch, Components = { new Text { Value = "Aus" } } } } },
                new SceneObject("cover") { Rect = RectLayout.TopBand(400, top: 600), Components = { new ImageView() } },
            },
        });
        f.Step();
        return (f, rx);
    }

    static string? Run(UiFixture f, string script)
    {
        var runner = new ScriptRunner("ui.script", script, f.Host);
        // The script has not run yet, so a failure here must not pass for one of those the tests
        // expect.
        Assert.Null(runner.Failure);
        runner.Start();
        f.Host.StepUntil(() => runner.IsDone, 60);
        // Stepping may also end at the limit of 60, so this tells a script that is still waiting
        // from one that has finished.
        Assert.True(runner.IsDone);
        return runner.Failure;
    }

    [Fact]
    public void Click_by_path_id_and_shown_text_press_through_hit_testing()
    {
        var (f, rx) = Scene();
        string? failure = Run(f, """
            click /ui/menu/btnStart
            clickid start
            clicktext "Los geht’s"
            expect-text /ui/menu/btnStart/Text "Los geht’s"
            expect-visible /ui/menu/btnStart
            """);
        Assert.Null(failure);
        // One entry for each of the three click commands. The one by text finds the label as
        // shown, without its tags.
        Assert.Equal(new[] { "start", "start", "start" }, rx.Ids);
    }

    /// <summary>
    /// Each reason is a fragment of the message. The transparent button fails differently by path
    /// and by id, because the id search reports that it found no visible button.
    /// </summary>
    [Theory]
    [InlineData("click /ui/menu/btnCovered", "covered by /ui/menu/cover")]
    [InlineData("click /ui/menu/btnHidden", "not visible")]
    [InlineData("clickid hidden", "no visible button with id hidden")]
    [InlineData("click /ui/menu/nothing", "no object at /ui/menu/nothing")]
    [InlineData("click /ui/menu/btnOff", "not interactable")]
    [InlineData("click /ui/menu/btnOff/Text", "not interactable")]   // the label of a disabled button
    [InlineData("expect-text /ui/menu/btnStart/Text Los", "shows \"Los geht’s\", not \"Los\"")]
    public void Clicks_on_what_a_user_could_not_press_fail_after_waiting(string line, string reason)
    {
        var (f, rx) = Scene();
        string? failure = Run(f, line);
        Assert.NotNull(failure);
        Assert.Contains(reason, failure);
        // A failed command must not have pressed anything on the way.
        Assert.Empty(rx.Ids);
    }
}
