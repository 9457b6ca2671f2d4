/*
 * Checks that a running scene makes no garbage: twenty animated meshes, a camera, a light and a
 * looping sound are stepped until warm, then measured over 60 more frames. One clip is shared by
 * all the meshes.
 */
using System.Numerics;
using Brennik.Engine.Animation;
using Brennik.Engine.Audio;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Audio;
using Brennik.Engine.Tests.Support;
using Raylib_cs;

namespace Brennik.Engine.Tests.Animation;

public class SteadyFrameTests
{
    [Fact]
    public void Frames_with_moving_lit_pieces_a_camera_and_a_playing_sound_allocate_nothing()
    {
        using var e = new TestEngine(frameRate: 30);
        e.Runtime.Add(new SceneObject("cam") { LocalPosition = new Vector3(0, 5, 5), Components = { new Camera() } });
        e.Runtime.Add(new SceneObject("sun") { Components = { new Light() } });
        var clip = new AnimationClip { Name = "hop", Length = 1, WrapMode = AnimationWrapMode.Loop }
            .Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 0, 1, 0), new Keyframe(1, 0, 0, 0))
            .Curve("", "rotation", new Keyframe(0, 0, 0, 0), new Keyframe(1, 0, 360, 0))
            .Curve("", "color", new Keyframe(0, 1, 0, 0, 1), new Keyframe(1, 0, 0, 1, 1))
            .Curve("", "MeshRenderer.Opacity", new Keyframe(0, 1), new Keyframe(1, 0.5f));
        // The remainder cycles through five shapes, four objects of each.
        for (int i = 0; i < 20; i++)
            e.Runtime.Add(new SceneObject("p" + i) { Components = { new MeshRenderer { Shape = (PrimitiveShape)(i % 5), Color = Color.Gold }, new Brennik.Engine.Animation.Animation { Clip = clip } } });
        var src = new AudioSource { Clip = AudioClip.FromBytes("hum", WavBuilder.Pcm(8000, 1, 16, 80000)), Loop = true };
        e.Runtime.Add(new SceneObject("speaker") { Components = { src } });
        e.Host.Step(2);
        src.Play();
        e.Host.Step(60); // warm every path (bindings, compiled setters, the pass)

        // The counter covers the current thread only, so the frames must be stepped on the test's
        // own thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // At 30 frames a second this is 2 s, two passes of the clip, so the frames in which it
        // wraps are measured too.
        e.Host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Confirms that the sound was still active, so the zero was not reached with a silent
        // source.
        Assert.True(src.IsPlaying);
    }
}
