using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brennik.Engine.Animation;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Benchmarks;

/// <summary>
/// One engine frame (steps and the drawing pass, headless) of: an empty scene (the idle frame, the
/// baseline), a 3D board of 200 pieces standing still, and the same 200 pieces each moved, turned and
/// recoloured by its own looping clip. The window's GPU work is not in these figures; bench/media-frames.sh
/// measures the window (with a playing video) as a whole.
/// </summary>
[MemoryDiagnoser]
public class MediaFrameBenchmarks
{
    const int Pieces = 200;
    Runtime idle = null!, still = null!, animated = null!;
    HeadlessHost idleHost = null!, stillHost = null!, animatedHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        idle = new Runtime();
        idleHost = new HeadlessHost(idle);
        still = Board(animate: false);
        stillHost = new HeadlessHost(still);
        animated = Board(animate: true);
        animatedHost = new HeadlessHost(animated);
        for (int i = 0; i < 5; i++) { idleHost.Step(); stillHost.Step(); animatedHost.Step(); }
    }

    static Runtime Board(bool animate)
    {
        var rt = new Runtime();
        rt.Add(new SceneObject("cam") { LocalPosition = new Vector3(0, 12, 14), LocalRotation = Camera.LookRotation(new Vector3(0, 12, 14), Vector3.Zero), Components = { new Camera() } });
        rt.Add(new SceneObject("sun") { Components = { new Light() } });
        rt.Add(new SceneObject("board") { LocalScale = new Vector3(20, 0.2f, 20), Components = { new MeshRenderer { Shape = PrimitiveShape.Box } } });
        var clip = new AnimationClip { Name = "hop", Length = 2, WrapMode = AnimationWrapMode.Loop }
            .Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(1, 0, 1, 0.5f), new Keyframe(2, 0, 0, 0))
            .Curve("", "rotation", new Keyframe(0, 0, 0, 0), new Keyframe(2, 0, 360, 0))
            .Curve("", "color", new Keyframe(0, 1, 0, 0, 1), new Keyframe(2, 0, 0, 1, 1));
        for (int i = 0; i < Pieces; i++)
        {
            var piece = new SceneObject("piece" + i)
            {
                Layer = 8,
                Components = { new MeshRenderer { Shape = (PrimitiveShape)(i % 4), Color = Color.Gold } },
            };
            // Each piece sits in its own holder, so the clip's position is relative to its square.
            var square = new SceneObject("square" + i) { LocalPosition = new Vector3(i % 20 - 10, 0.5f, i / 20 - 5), Children = { piece } };
            if (animate) piece.AddComponent(new Brennik.Engine.Animation.Animation { Clip = clip });
            rt.Add(square);
        }
        return rt;
    }

    [Benchmark(Baseline = true, Description = "idle frame (empty scene)")]
    public void IdleFrame() => Frame(idle, idleHost);

    [Benchmark(Description = "200 pieces standing")]
    public void StillBoard() => Frame(still, stillHost);

    [Benchmark(Description = "200 pieces animated")]
    public void AnimatedBoard() => Frame(animated, animatedHost);

    static void Frame(Runtime rt, HeadlessHost host)
    {
        rt.Invalidate(); // draw every frame, as a window does while something moves
        host.Step();
    }
}
