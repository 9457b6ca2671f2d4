using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brennik.App.App;
using Brennik.App.Loca;
using Brennik.App.Tutorials;
using Brennik.Engine.Animation;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Raylib_cs;
using EngineAnimation = Brennik.Engine.Animation.Animation;

namespace Brennik.Benchmarks;

/// <summary>
/// One headless frame of the whole app while the tutorial player plays an animated step: a lit board of
/// 40 pieces that the step's clip moves, the player's per-frame step, the controls' layout, the
/// progress bar and the interface over the scene. Headless, the frame is the engine's own share
/// (everything but Raylib's drawing). The app's managers are static, so one app runs per process:
/// the idle frame of <see cref="MediaFrameBenchmarks"/> is the baseline to read it against.
/// </summary>
[MemoryDiagnoser]
public class TutorialStepBenchmarks
{
    Runtime playing = null!;
    HeadlessHost playingHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        (playing, playingHost) = App();
    }

    static (Runtime, HeadlessHost) App()
    {
        AppStatics.ResetAll();
        var folder = Path.Combine(Path.GetTempPath(), "brennik-bench-tutorial-" + Guid.NewGuid().ToString("N"));
        var rt = new Runtime(new RuntimeOptions { DataFolder = folder });
        rt.Settings.SetString("locale", "de");
        rt.Settings.SetInt("legal_v2_de", 1);
        // The network probe runs on a worker every 2 s and allocates there; the frame loop is what is measured.
        rt.Online.ForcedOffline = true;
        var host = new HeadlessHost(rt);
        AppScenes.Register(rt);
        rt.Scenes.Load(0);
        host.StepUntil(() => Game.actScreen != null && Overlay.instance is { alpha: <= 0 }, 10);

        rt.Templates.Register("step_board", Step());
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(0, 8, 9), LocalRotation = Camera.LookRotation(new Vector3(0, 8, 9), Vector3.Zero), Components = { new Camera() } };
        cam.SetActive(false);
        var info = new TutorialInfo
        {
            chapter = ["CH_1"],
            specialFeatures = [new SpecialFeatureData { iconType = GfxID.btnTutorial, cameraObject = cam }],
            variations = [new TutorialVariation { twoPlayers = true, steps = [new TutorialStep { titleID = "STEP", type = DataType.animation, prefabName = "Step_Board" }] }],
        };
        rt.Add(new SceneObject("Game") { Components = { info }, Children = { cam, new SceneObject("sun") { Components = { new Light() } } } });
        Game.SetNextScreen(ScreenID.tutorial, false);
        host.Step(3);
        var tutorial = Tutorial.instance!;
        tutorial.curTutorial = info;
        tutorial.tutorialType = 2;
        tutorial.SetNumPlayer(2);
        host.StepUntil(() => tutorial.state == TutorialState.playing && Overlay.instance is { alpha: <= 0 }, 10);
        for (int i = 0; i < 120; i++) host.Step();
        if (tutorial.state != TutorialState.playing) throw new InvalidOperationException("the step does not play: " + tutorial.state);
        return (rt, host);
    }

    /// <summary>A board with 40 pieces, each moved by the step's clip; it loops, so the step never ends however many frames the run takes.</summary>
    static SceneObject Step()
    {
        var clip = new AnimationClip { Name = "step_board_clip", Length = 4, WrapMode = AnimationWrapMode.Loop };
        var root = new SceneObject("Step_Board") { Components = { new EngineAnimation { Clip = clip, PlayAutomatically = false } } };
        root.Children.Add(new SceneObject("board") { LocalScale = new Vector3(10, 0.2f, 10), Components = { new MeshRenderer { Shape = PrimitiveShape.Box } } });
        for (int i = 0; i < 40; i++)
        {
            string name = "piece" + i;
            root.Children.Add(new SceneObject(name) { Components = { new MeshRenderer { Shape = PrimitiveShape.Cylinder, Color = Color.Gold } } });
            float x = i % 8 - 4, z = i / 8 - 2;
            clip.Curve(name, "position", new Keyframe(0, x, 0.5f, z), new Keyframe(2, x + 1, 0.5f, z), new Keyframe(4, x, 0.5f, z));
        }
        return root;
    }

    [Benchmark(Description = "tutorial playing an animated step")]
    public void PlayingFrame() => Frame(playing, playingHost);

    static void Frame(Runtime rt, HeadlessHost host)
    {
        rt.Invalidate(); // drawn every frame, as the window does while the step moves
        host.Step();
    }
}
