/*
 * Checks the way from a game's feature entries to buttons and on to a running tool. Open starts
 * the player with a record from ToolInfo, and StartProbe presses the tool's button and steps until
 * the probe exists. The probe counts its presses and Init calls and notes the frames of its hooks,
 * so the tests can check the order creation, start, Init. They then leave by the tool's own exit
 * or the back key and look at what the player has cleared. The last test runs the feature tester
 * without the player.
 */
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tests.App;
using Brennik.App.Tools.Probe;
using Brennik.App.Tutorials;
using Brennik.Engine.Scene;

namespace Brennik.App.Tests.Tutorial;

/// <summary>
/// The feature menu built from the game's record and the hosting of a tool through the real player:
/// the probe tool records its creation hooks, its Init and its presses.
/// </summary>
public sealed class FeatureMenuTests
{
    const string Probe = "probe_tool";
    /// <summary>
    /// The path is relative to the player's object; the created tool carries the template's name
    /// with "(Clone)" added.
    /// </summary>
    const string ToolPath = "Special/" + Probe + "(Clone)";

    /// <summary>
    /// An entry without a prefab name names no tool to create.
    /// </summary>
    static SpecialFeatureData Entry(GfxID icon, string loca, string prefab = "") => new() { iconType = icon, locaID = loca, prefabName = prefab };

    /// <summary>The sample game with [tutorial, credits, probe tool, video] as its entries; the tool is index 2.</summary>
    static TutorialInfo ToolInfo(params SpecialFeatureData[] extra)
    {
        var info = PlayerFixture.SampleInfo();
        info.specialFeatures =
        [
            Entry(GfxID.btnTutorial, "FEATURE_TUTORIAL"), Entry(GfxID.btnCredits, "CREDITS"),
            Entry(GfxID.btnTimer, "T_LISTEN", Probe), Entry(GfxID.btnVideo, "T_FILM"), .. extra,
        ];
        return info;
    }

    /// <summary>
    /// Templates passed in replace the default set, so the probe's template is then missing from
    /// the bundle.
    /// </summary>
    static PlayerFixture Open(TutorialInfo info, Action<Engine.Content.BundleWriter>? templates = null)
    {
        var f = new PlayerFixture(info, templates: templates ?? (w => w.AddTemplate(ToolProbeTemplate.Build(Probe, "T_LISTEN"))));
        f.Open();
        return f;
    }

    /// <summary>
    /// Returns on the first step at which the tool exists, which is before its Init. Tests that
    /// need an initialised tool must step one frame more.
    /// </summary>
    static ToolProbe StartProbe(PlayerFixture f)
    {
        f.Press("special");
        SceneObject? tool = null;
        Assert.True(f.Run.Host.StepUntil(() => (tool = f.Player.Object.Find(ToolPath)) != null, 5), "no tool at " + ToolPath);
        return tool!.GetComponent<ToolProbe>()!;
    }

    [Fact]
    public void Each_entry_with_a_button_gets_one_named_by_its_type_in_the_real_buttons_container()
    {
        using var f = Open(ToolInfo());
        // Four entries give two buttons: credits and the video entry get none here. The tool's
        // type is its index in the entries, 2, and not its place among the buttons.
        Assert.Equal(new[] { -2, 2 }, f.Player.featureButtons.Select(b => b.type));
        Assert.Equal(new[] { "Regeln", "Zum Hören" }, f.Player.featureButtons.Select(b => b.label!.Value));
        var real = f.Player.featureSelection!.FindInDescendants("Scroll View Real")!;
        // The object's name is the button type, so a path ending in 2 or -2 leads straight to it.
        Assert.Same(f.Player.featureButtons[1].Object, real.Find("Viewport/Buttons/2"));
        Assert.Same(f.Player.featureButtons[0].Object, real.Find("Viewport/Buttons/-2"));
        Assert.Same(f.Player.featureButtons[1], f.Player.FindFeatureButton(2));
        Assert.True(real.ActiveInHierarchy);
    }

    [Fact]
    public void A_tutorial_entry_without_a_text_id_is_labelled_with_the_apps_tutorial_text()
    {
        var info = ToolInfo();
        info.specialFeatures[0].locaID = "";
        using var f = Open(info);
        Assert.Equal(LocaManager.GetString("BTN_FEATURE_TUTORIAL"), f.Player.featureButtons[0].label!.Value);
        // The literal guards the line above, which would also pass if the text id were unknown on
        // both sides.
        Assert.Equal("Regeln lernen", f.Player.featureButtons[0].label!.Value);
    }

    [Fact]
    public void A_tool_is_made_at_the_fade_midpoint_and_initialised_once_on_the_frame_after()
    {
        using var f = Open(ToolInfo());
        var probe = StartProbe(f);
        Assert.Equal(TutorialState.special, f.State);
        Assert.Same(probe, f.Player.specialInstance);
        Assert.True(probe.awakeFrame >= 0, "the creation hook ran");
        Assert.Equal(0, probe.initCount);
        // One frame is enough for the pending Init, and the tool's start hook must have run by
        // then.
        f.Run.Host.Step();
        Assert.Equal(1, probe.initCount);
        Assert.True(probe.initFrame > probe.awakeFrame, "Init ran in the frame of the creation");
        Assert.True(probe.startFrame >= 0 && probe.startFrame <= probe.initFrame, "Init came before the tool had started");
        Assert.Same(f.Player.curTutorial, probe.info);
        // More frames must not repeat Init; a single step could not show that.
        f.Run.Host.Step(20);
        Assert.Equal(1, probe.initCount);
        // The player lowers the target frame rate while a tool is open and sets the middle one
        // when the menu is back.
        Assert.Equal((int)FrameRate.low, f.Run.Runtime.Clock.TargetFrameRate);
    }

    [Fact]
    public void OnExit_fades_back_to_the_menu_and_the_tool_goes_at_the_midpoint()
    {
        using var f = Open(ToolInfo());
        var probe = StartProbe(f);
        // Lets Init run first, so the presses below reach a tool in its normal state.
        f.Run.Host.Step();
        f.Press(ToolProbe.PingId);
        Assert.Equal(1, probe.presses);
        f.Press(ToolProbe.LeaveId);
        Assert.False(probe.IsDestroyed, "the tool stays until the fade covers the screen");
        f.StepUntilState(TutorialState.featureSelection);
        Assert.True(probe.IsDestroyed);
        Assert.Null(f.Player.specialInstance);
        // -1 means that no tool is selected; the instance and its object have to be gone as well,
        // or the next start would find leftovers.
        Assert.Equal(-1, f.Player.specialFeatureIndex);
        Assert.Null(f.Player.Object.Find(ToolPath));
        Assert.Equal((int)FrameRate.mid, f.Run.Runtime.Clock.TargetFrameRate);
        Assert.Same(CamControl.stdCam, CamControl.lastCam);
    }

    [Fact]
    public void The_back_key_ends_the_tool_without_its_OnExit()
    {
        using var f = Open(ToolInfo());
        var exited = new List<ISpecialFeature>();
        // Collects the tools that report their own exit, so an empty list shows that the back key
        // takes another route to the same cleanup.
        ISpecialFeature.Exited += exited.Add;
        var probe = StartProbe(f);
        f.Run.Host.Step();
        f.Player.OnClick("back");
        f.StepUntilState(TutorialState.featureSelection);
        Assert.True(probe.IsDestroyed);
        Assert.Empty(exited);
        Assert.Equal(1, probe.initCount);
    }

    [Fact]
    public void A_tool_destroyed_before_its_next_frame_is_never_initialised()
    {
        using var f = Open(ToolInfo());
        // Sets the index and calls StartSpecial directly, without button or fade, so that two
        // starts fit into one frame.
        f.Player.specialFeatureIndex = 2;
        f.Player.StartSpecial();
        var first = f.Player.specialInstance as ToolProbe;
        // A second start in the same frame replaces the first tool before its Init was due.
        f.Player.StartSpecial();
        var second = f.Player.specialInstance as ToolProbe;
        // Three frames give an Init still pending for the first tool the chance to run, so its
        // count of 0 means it was dropped.
        f.Run.Host.Step(3);
        Assert.NotNull(first);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(0, first.initCount);
        Assert.Equal(1, second!.initCount);
        Assert.Single(f.Player.specialParent!.Children);
    }

    public static TheoryData<string, string> BrokenTools => new()
    {
        { "no_such_tool", "InstantiatePrefab - prefab not found: no_such_tool" },
        { "bare_panel", "StartSpecialFeature: the template bare_panel carries no tool" },
    };

    /// <summary>
    /// One row names a template that does not exist, the other one that exists without a tool
    /// component. Both must log their line and end in the same empty page.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTools))]
    public void A_template_that_gives_no_tool_leaves_the_tool_page_empty_and_leavable(string prefab, string line)
    {
        // ToolInfo already holds four entries, so this one lands at index 4, which is also its
        // button type.
        var info = ToolInfo(Entry(GfxID.btnDice, "T_LAST", prefab));
        using var f = Open(info, w => w.AddTemplate(new SceneObject("bare_panel") { Rect = Engine.Ui.RectLayout.Stretch }));
        // The broken entry is the second tool (index 4).
        f.Player.featureButtons.Single(b => b.type == 4).Object.GetComponent<Engine.Ui.Button>()!.Press();
        f.StepUntilState(TutorialState.special);
        Assert.True(AppRun.LogHas(line), line);
        Assert.Empty(f.Player.specialParent!.Children);
        Assert.Null(f.Player.specialInstance);
        // The page must react to back although no tool is there to end.
        f.Player.OnClick("back");
        f.StepUntilState(TutorialState.featureSelection);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_feature_tester_loads_its_texts_and_initialises_the_first_tool_below_it(bool withTool)
    {
        // Starts without the app's scenes, so the objects added below are what the tester works
        // with.
        using var run = new AppRun(loadScenes: false);
        var info = new TutorialInfo();
        var texts = System.Text.Encoding.UTF8.GetBytes("<language><Default><T_LISTEN>Zum Hören</T_LISTEN></Default></language>");
        var tester = new SceneObject("Tester") { Components = { new FeatureTester { file = new Engine.Content.TextAsset("loca", texts), info = info } } };
        // The tool is a ready child of the tester and is not created from a bundle; the tester
        // looks for it below its own object.
        if (withTool) tester.Children.Add(ToolProbeTemplate.Build(Probe, "T_LISTEN"));
        var marker = new SceneObject("OnlyForTests") { Components = { new FeatureTest() } };
        run.Runtime.SceneRoot.Children.Add(new SceneObject("Texts") { Components = { new TutorialLocaManager() } });
        run.Runtime.SceneRoot.Children.Add(tester);
        run.Runtime.SceneRoot.Children.Add(marker);
        run.Host.Step(2);
        Assert.Equal("Zum Hören", TutorialLocaManager.GetString("T_LISTEN"));
        // FeatureTest switches its own object off, so things meant for testing do not show in a
        // running app.
        Assert.False(marker.ActiveSelf);
        var probe = tester.GetComponentInChildren<ToolProbe>();
        // Without a tool the tester logs a line and carries on; the texts are loaded in both
        // cases.
        if (withTool) Assert.Same(info, probe!.info);
        else Assert.True(AppRun.LogHas("FeatureTester: no special feature found!"));
    }
}
