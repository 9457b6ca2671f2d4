/*
 * Checks that the frame loop allocates no managed memory once it has settled. Fifty objects each
 * carry a component that steps, late-steps, draws and keeps two endless routines running. After 30
 * warm-up frames the test reads the allocation counter before and after 300 more, each of them
 * forced to redraw.
 */
using System.Collections;
using Brennik.Engine.Rendering;
using Brennik.Engine.Routines;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Raylib_cs;

namespace Brennik.Engine.Tests.Hosting;

public class FrameLoopAllocationTests
{
    sealed class Busy : Component, IDrawable
    {
        public int Steps;
        /// <summary>
        /// One instance is yielded again and again, since a new wait object for each pause would
        /// itself be an allocation.
        /// </summary>
        readonly WaitForSeconds pause = new(0.1f);
        protected override void Start() { StartRoutine(Loop()); StartRoutine(Pauses()); }
        protected internal override void Update() => Steps++;
        protected internal override void LateUpdate() => Steps++;
        public void Draw(IRenderer renderer) => renderer.FillRect(new Rectangle(0, 0, 10, 10), Color.Red);

        IEnumerator Loop()
        {
            while (true) yield return null;
        }

        IEnumerator Pauses()
        {
            while (true) yield return pause;
        }
    }

    [Fact]
    public void Steady_frames_with_steps_routines_and_drawing_allocate_nothing()
    {
        using var e = new TestEngine();
        var root = e.Runtime.Add(new SceneObject("root"));
        for (int i = 0; i < 50; i++) root.Children.Add(new SceneObject("o" + i) { Components = { new Busy() } });
        e.Host.Step(30); // warm up: starts, first routine steps, lists grown, code jitted

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            e.Runtime.Invalidate(); // draw every frame too
            e.Host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Update and LateUpdate add one each, so 300 measured frames give at least 600: the zero
        // above was not won by components that stood still.
        Assert.All(root.Children, o => Assert.True(o.GetComponent<Busy>()!.Steps >= 600));
    }
}
