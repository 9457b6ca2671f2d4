/*
 * Exercises camera switching, the tap ray cast, looping animations and the hop of a tapped piece
 * in small scenes, and checks the standard camera once in the whole app. The small scenes are
 * built in code and advanced frame by frame with HeadlessHost.Step. Taps enter through the
 * runtime's pointer input and are then handled by calling ClickRayCast directly. CamControl keeps
 * its cameras in static members, so the tests with small scenes reset the app's statics before
 * building one.
 */
using System.Numerics;
using Brennik.App.App;
using Brennik.App.Tutorials;
using Brennik.Engine.Animation;
using Brennik.Engine.Content;
using Brennik.Engine.Hosting;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Anim = Brennik.Engine.Animation.Animation;

namespace Brennik.App.Tests.Tutorial;

/// <summary>
/// xUnit creates a new instance for each test, so runtime and host are fresh every time. Static
/// state would outlive them, which is why it is reset both in the constructor and in Dispose.
/// </summary>
public sealed class SceneCameraTests : IDisposable
{
    readonly Runtime rt;
    readonly HeadlessHost host;

    public SceneCameraTests()
    {
        AppStatics.ResetAll();
        rt = new Runtime(new RuntimeOptions());
        // The tap test depends on this size: its centre point (270, 480) is half of 540 by 960.
        host = new HeadlessHost(rt, 540, 960);
    }

    public void Dispose() => AppStatics.ResetAll();

    /// <summary>
    /// Builds a camera object turned from its position towards the origin, so the position must not
    /// be the origin itself.
    /// </summary>
    static SceneObject CamObject(string name, Vector3 at) => new(name)
    {
        LocalPosition = at,
        LocalRotation = Camera.LookRotation(at, Vector3.Zero),
        Components = { new Camera(), new CamControl() },
    };

    [Fact]
    public void One_camera_object_is_active_and_none_returns_to_the_standard_camera()
    {
        var std = CamObject("Std", new Vector3(0, 5, 5));
        var tool = CamObject("ToolCam", new Vector3(3, 3, 3));
        // Starts switched off, so the standard camera is the only active one before the first
        // switch.
        tool.SetActive(false);
        rt.SceneRoot.Children.Add(std);
        rt.SceneRoot.Children.Add(tool);
        CamControl.SetStandardCam(std);

        CamControl.SetCam(tool);
        Assert.Equal((false, true), (std.ActiveSelf, tool.ActiveSelf));
        Assert.Same(tool.GetComponent<Camera>(), Camera.ActiveOf(rt));

        CamControl.SetCam(null);
        Assert.Equal((true, false), (std.ActiveSelf, tool.ActiveSelf));
        Assert.Same(std, CamControl.lastCam);
        Assert.Same(std.GetComponent<Camera>(), Camera.ActiveOf(rt));

        // Choosing the camera that is already active must not switch it off along with the others.
        CamControl.SetCam(std);
        Assert.True(std.ActiveSelf);
        Assert.Same(std, CamControl.lastCam);

        // Switching a camera object on by hand makes it the one camera, too.
        tool.SetActive(true);
        Assert.Equal((false, true), (std.ActiveSelf, tool.ActiveSelf));
        Assert.Same(tool, CamControl.lastCam);

        // A camera that is gone (its scene was unloaded) cannot take the view: the standard camera does.
        var gone = CamObject("GoneCam", new Vector3(1, 1, 1));
        rt.SceneRoot.Children.Add(gone);
        gone.Destroy();
        host.Step();
        CamControl.SetCam(gone);
        Assert.Equal((true, false), (std.ActiveSelf, tool.ActiveSelf));
        Assert.Same(std, CamControl.lastCam);
        Assert.Same(std.GetComponent<Camera>(), Camera.ActiveOf(rt));
    }

    [Fact]
    public void A_camera_pose_keeps_the_field_of_view_and_drops_the_camera()
    {
        var pose = new SceneObject("Pose") { Components = { new Camera { FieldOfView = 42 }, new CameraTarget() } };
        rt.SceneRoot.Children.Add(pose);
        // The field of view is taken over and the camera removed only once the scene runs, so a
        // frame has to pass before the checks.
        host.Step();
        Assert.Equal(42, pose.GetComponent<CameraTarget>()!.fov);
        Assert.Null(pose.GetComponent<Camera>());
    }

    sealed class TapReceiver : Component
    {
        public int taps;
        [Bindable] public void OnUserClick() => taps++;
    }

    [Fact]
    public void A_tap_on_a_tappable_piece_sends_it_the_click_and_misses_send_nothing()
    {
        rt.SceneRoot.Children.Add(CamObject("Std", new Vector3(0, 0, 10)));
        // Piece and board both carry a renderer and a receiver; apart from their position only the
        // layer differs, so a missing click on the board comes from the tap mask.
        var piece = new SceneObject("Piece") { Layer = ClickRayCast.TapLayer, Components = { new MeshRenderer { Shape = PrimitiveShape.Box }, new TapReceiver() } };
        var board = new SceneObject("Board") { LocalPosition = new Vector3(0, -3, 0), Components = { new MeshRenderer { Shape = PrimitiveShape.Box }, new TapReceiver() } };
        var clicker = new ClickRayCast();
        rt.SceneRoot.Children.Add(piece);
        rt.SceneRoot.Children.Add(board);
        rt.SceneRoot.Children.Add(new SceneObject("Input") { Components = { clicker } });
        host.Step();

        // Press and release are fed in separate frames, and each is stepped before the clicker
        // handles it, so that it sees the two changes one after the other.
        void Tap(Vector2 down, Vector2 up)
        {
            rt.Input.FeedPointer(down, true);
            host.Step();
            clicker.HandleMouseInput();
            rt.Input.FeedPointer(up, false);
            host.Step();
            clicker.HandleMouseInput();
        }

        Vector2 centre = new(270, 480);
        Assert.Same(piece, ClickRayCast.GetObjectUnderPoint(270, 480));
        Assert.Same(piece, ClickRayCast.GetHitInfo().Object);
        Tap(centre, centre);
        Assert.Equal(1, piece.GetComponent<TapReceiver>()!.taps);

        // Pressed on the piece, released beside it: no click.
        Tap(centre, new Vector2(20, 20));
        Assert.Equal(1, piece.GetComponent<TapReceiver>()!.taps);

        // The board is on the default layer: the tap mask does not see it, a mask with layer 0 does.
        var boardPixel = rt.FindByName("Std")!.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(0, -3, 0.5f), 540, 960)!.Value;
        Assert.Null(ClickRayCast.GetObjectUnderPoint((int)boardPixel.X, (int)boardPixel.Y));
        // The last argument is a bit mask: 1 has only bit 0 set, which selects layer 0.
        Assert.Same(board, ClickRayCast.GetObjectUnderPoint((int)boardPixel.X, (int)boardPixel.Y, 1));
        Tap(boardPixel, boardPixel);
        Assert.Equal(0, board.GetComponent<TapReceiver>()!.taps);
    }

    [Fact]
    public void Animations_take_turns_in_a_loop_each_to_its_end()
    {
        var anims = new Anim[3];
        var holder = new SceneObject("Holder");
        for (int i = 0; i < 3; i++)
        {
            // The clips last 0.5, 0.75 and 1 second, so one round takes 2.25 seconds. The
            // differing lengths show that a turn lasts as long as its own clip.
            var clip = new AnimationClip { Name = "a" + i, Length = 0.5f + i * 0.25f }.Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(0.5f + i * 0.25f, 1, 0, 0));
            anims[i] = new Anim { Clip = clip, PlayAutomatically = false };
            var obj = new SceneObject("A" + i) { Components = { anims[i] } };
            obj.SetActive(false);
            holder.Children.Add(obj);
        }
        holder.AddComponent(new AnimationActivator { anims = anims });
        rt.SceneRoot.Children.Add(holder);

        var seen = new List<int>();
        // At 30 frames a second this covers 5 seconds; the sixth turn begins after 2.25 + 0.5 +
        // 0.75 = 3.5 seconds.
        for (int frame = 0; frame < 30 * 5; frame++)
        {
            host.Step();
            // Single throws when no object or more than one is active, so this line also checks
            // that exactly one is on after every frame.
            int active = Enumerable.Range(0, 3).Single(i => holder.Children[i].ActiveSelf);
            // Only changes are recorded, which turns the frames into the order of turns.
            if (seen.Count == 0 || seen[^1] != active) seen.Add(active);
        }
        Assert.Equal([0, 1, 2, 0, 1, 2], seen.Take(6));
    }

    [Fact]
    public void An_empty_entry_among_the_animations_is_passed_over_instead_of_ending_the_loop()
    {
        var holder = new SceneObject("Holder");
        // Index 1 stays null. The holder therefore has just two children, A0 and A2, and a child's
        // position no longer matches its animation's index.
        var anims = new Anim?[3];
        foreach (int i in new[] { 0, 2 })
        {
            var clip = new AnimationClip { Name = "a" + i, Length = 0.5f }.Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 1, 0, 0));
            anims[i] = new Anim { Clip = clip, PlayAutomatically = false };
            var obj = new SceneObject("A" + i) { Components = { anims[i]! } };
            obj.SetActive(false);
            holder.Children.Add(obj);
        }
        // The start index 1 is the empty entry itself, so the expected order begins with 2 and
        // then wraps round to 0.
        holder.AddComponent(new AnimationActivator { anims = anims, id = 1 });
        rt.SceneRoot.Children.Add(holder);

        var seen = new List<int>();
        for (int frame = 0; frame < 30 * 3; frame++)
        {
            host.Step();
            var active = holder.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
            // A frame with nothing active is accepted here, but two animations at once are not.
            Assert.True(active.Count <= 1);
            // The index is read from the object's name: for "A2" the character '2' minus '0' gives
            // 2.
            if (active.Count == 1 && (seen.Count == 0 || seen[^1] != active[0][1] - '0')) seen.Add(active[0][1] - '0');
        }
        Assert.Equal([2, 0, 2, 0], seen.Take(4));
    }
}

public sealed class MainSceneCameraTests
{
    [Fact]
    public void The_main_scene_starts_with_its_standard_camera_as_the_one_camera()
    {
        using var run = new Brennik.App.Tests.App.AppRun();
        // The app has to finish starting before the global object and its camera can be looked up.
        Assert.True(run.StepUntilSettled());

        var cam = run.Runtime.FindByName(Brennik.App.App.Game.GlobalObjectName)!.FindChild(Brennik.App.App.MainScene.GlobalCamName)!;
        // Game, CamControl and the runtime's active camera must agree on one object; a second
        // camera object would fail one of these checks.
        Assert.Same(cam, Brennik.App.App.Game.instance!.globalCamObject);
        Assert.Same(cam, CamControl.stdCam);
        Assert.Same(cam.GetComponent<Camera>(), Camera.ActiveOf(run.Runtime));
    }
}

public sealed class TapHopTests
{
    [Fact]
    public void A_tapped_piece_hops_once_and_comes_back_to_rest()
    {
        Brennik.App.App.AppStatics.ResetAll();
        // The frame rate is fixed so that the 20 frames sampled below span two thirds of a second,
        // within which the hop must be over.
        var rt = new Runtime(new RuntimeOptions { TargetFrameRate = 30 });
        var host = new HeadlessHost(rt, 540, 960);
        rt.SceneRoot.Children.Add(new SceneObject("Std") { LocalPosition = new Vector3(0, 0, 10), Components = { new Camera() } });
        // The deck rests at y = 0, so the sampled heights are directly the height of the hop.
        var deck = new SceneObject("Deck") { Layer = ClickRayCast.TapLayer, LocalPosition = new Vector3(0, 0, 0), Components = { new MeshRenderer { Shape = PrimitiveShape.Box }, new TapHop() } };
        var clicker = new ClickRayCast();
        rt.SceneRoot.Children.Add(deck);
        rt.SceneRoot.Children.Add(new SceneObject("Input") { Components = { clicker } });
        host.Step();

        rt.Input.FeedPointer(new Vector2(270, 480), true);
        host.Step();
        // The same press and release as with the mouse, but handled through the touch path.
        clicker.HandleTouchInput();
        rt.Input.FeedPointer(new Vector2(270, 480), false);
        host.Step();
        clicker.HandleTouchInput();

        var heights = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            heights.Add(deck.LocalPosition.Y);
        }
        Assert.True(heights.Max() > 0.3f);
        // The comparison is exact: the piece must end on its rest height, not merely close to it,
        // or repeated taps could make it drift.
        Assert.Equal(0, heights[^1]);
    }
}
