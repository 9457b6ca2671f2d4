/*
 * Saves one object tree holding the animation, sound and 3D scene components to bytes, loads it
 * again and compares the copies member by member. No engine is started, so only the stored data
 * counts, not how it plays or draws. Both calls report failure through a null result and an error
 * text.
 */
using System.Numerics;
using Brennik.Engine.Animation;
using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Rendering.Scene3D;
using Brennik.Engine.Scene;
using Brennik.Engine.Video;
using Raylib_cs;
using Anim = Brennik.Engine.Animation.Animation;

namespace Brennik.Engine.Tests.Animation;

public class MediaTreeRoundTripTests
{
    [Fact]
    public void A_scene_of_cameras_meshes_lights_clips_sounds_and_videos_survives_the_object_tree_format()
    {
        // The clip is nested data inside a component, so wrap mode, curve keys and the event's
        // string must all survive one level deeper than plain members.
        var clip = new AnimationClip { Name = "deal", Length = 2, WrapMode = AnimationWrapMode.PingPong }
            .Curve("Card", "position", new Keyframe(0, 0, 0, 0), new Keyframe(2, 1, 2, 3))
            .Event(1, "Flip", "ace");
        var top = new SceneObject("Tutorial")
        {
            Components = { new Anim { Clip = clip, PlayAutomatically = false }, new AudioSource { Volume = 0.5f, Loop = true } },
            Children =
            {
                new SceneObject("cam") { LocalPosition = new Vector3(0, 5, 5), Components = { new Camera { FieldOfView = 40, CullingMask = 1 << 8 } } },
                new SceneObject("Card") { Layer = 8, Components = { new MeshRenderer { Shape = PrimitiveShape.Quad, Texture = "cards/ace", Color = new Color(1, 2, 3, 4) } } },
                new SceneObject("sun") { Components = { new Light { Intensity = 0.7f } } },
                new SceneObject("screen") { Components = { new VideoPlayer { Path = "intro.avi", FullScreen = false, ScreenRect = new Rectangle(1, 2, 3, 4), Looping = true } } },
            },
        };
        byte[]? json = ObjectTree.Save(top, null, out string? error);
        // A null result fails here with the saver's own error text, before anything is loaded.
        Assert.True(json != null, error);
        var back = ObjectTree.Load(json, null, out error);
        Assert.True(back != null, error);
        // Load gives back a list of top-level objects; the one saved is the first.
        var t = back![0];

        var anim = t.GetComponent<Anim>()!;
        Assert.False(anim.PlayAutomatically);
        Assert.Equal(("deal", 2f, AnimationWrapMode.PingPong, "Flip", "ace"), (anim.Clip!.Name, anim.Clip.Length, anim.Clip.WrapMode, anim.Clip.Events[0].Function, anim.Clip.Events[0].StringParameter));
        // Three different numbers, so a lost or swapped axis would show.
        Assert.Equal(new[] { 1f, 2f, 3f }, anim.Clip.Curves[0].Keys[1].Value);
        Assert.Equal((0.5f, true), (t.GetComponent<AudioSource>()!.Volume, t.GetComponent<AudioSource>()!.Loop));
        Assert.Equal((40f, 1 << 8), (t.Find("cam")!.GetComponent<Camera>()!.FieldOfView, t.Find("cam")!.GetComponent<Camera>()!.CullingMask));
        var mesh = t.Find("Card")!.GetComponent<MeshRenderer>()!;
        // The colour was 1, 2, 3, 4, so an alpha of 4 cannot come from another channel.
        Assert.Equal((PrimitiveShape.Quad, "cards/ace", (byte)4), (mesh.Shape, mesh.Texture, mesh.Color.A));
        Assert.Equal(0.7f, t.Find("sun")!.GetComponent<Light>()!.Intensity);
        var video = t.Find("screen")!.GetComponent<VideoPlayer>()!;
        // The rectangle was 1, 2, 3, 4 as well: a width of 3 shows its values kept their places.
        Assert.Equal(("intro.avi", false, 3f, true), (video.Path, video.FullScreen, video.ScreenRect.Width, video.Looping));
    }
}
