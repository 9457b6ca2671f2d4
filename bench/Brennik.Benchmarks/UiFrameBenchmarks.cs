using BenchmarkDotNet.Attributes;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Brennik.Engine.Rendering;
using Brennik.Engine.Scene;

namespace Brennik.Benchmarks;

/// <summary>
/// One headless frame of the 500-widget screen: dispatch, per-frame steps, layout and the draw walk
/// into the null renderer (what the window adds on top is Raylib's own drawing, measured by
/// <see cref="UiFrameComparison"/>). The memory column is the steady-state allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    Runtime runtime = null!;
    NullRenderer renderer = null!;
    SceneObject grid = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        runtime = new Runtime(new RuntimeOptions());
        runtime.SetWindowSize(540, 960);
        renderer = new NullRenderer(540, 960);
        grid = UiBenchScreen.Build(runtime).FindChild("grid")!;
        for (int i = 0; i < 10; i++) Frame();
    }

    void Frame()
    {
        runtime.RunFrame(1f / 30);
        runtime.Render(renderer);
    }

    /// <summary>Nothing changes between frames.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => Frame();

    /// <summary>The pointer moves over the tiles (enter/exit, tint changes) and the grid shifts by a unit each frame.</summary>
    [Benchmark]
    public void BusyFrame()
    {
        frame++;
        runtime.Input.FeedPointer(new System.Numerics.Vector2(20 + frame % 500, 20 + frame % 900), false);
        grid.LocalPosition = new System.Numerics.Vector3(frame % 2, 0, 0);
        Frame();
    }
}
