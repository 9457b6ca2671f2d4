/*
 * Drives the Animation component through a TestEngine stepped at a fixed 10 frames a second and
 * checks the poses, events and play states that come out. Setup puts a clip and an EventLog on one
 * object; a test then steps the host and compares the object's transform and the logged calls with
 * values worked out from the clip. EventLog is both the receiver of clip events and a target for
 * curves. Problems such as an unknown path or method are expected as log entries, not exceptions.
 * The asset resolver is static and loaded bundles are visible to events without being passed in,
 * so tests that set either one undo it in a finally block.
 */
using System.Numerics;
using Brennik.Engine.Animation;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Raylib_cs;
using Anim = Brennik.Engine.Animation.Animation;

namespace Brennik.Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>Writes down the events it receives and the x position of its object at that moment.</summary>
    public sealed class EventLog : Component, IAnimatableOpacity
    {
        /// <summary>
        /// Calls arrive in firing order, so comparing the whole list checks order and count as well
        /// as content.
        /// </summary>
        [Transient] public List<string> Calls = new();
        public float Opacity { get; set; } = 1;
        /// <summary>
        /// A plain float field, while Count below is an int property: curves address both by name,
        /// so the two kinds of member and the conversion to int are covered.
        /// </summary>
        public float Glow;
        public int Count { get; set; }

        /// <summary>
        /// The position is read when the event arrives, so the text shows which pose was in place
        /// by then: x = 5 gives "middle@5". The invariant culture keeps the decimal point the same
        /// on every machine.
        /// </summary>
        [Bindable] public void Mark(string what) => Calls.Add(what + "@" + Object.LocalPosition.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        [Bindable] public void Ping() => Calls.Add("ping");
        /// <summary>
        /// A null clip is logged as "none", which lets a test tell "called without an asset" from
        /// "not called".
        /// </summary>
        [Bindable] public void PlaySound(Brennik.Engine.Audio.AudioClip? clip) => Calls.Add("sound " + (clip?.Name ?? "none"));
        /// <summary>
        /// Stops the animation from inside its own event dispatch, the case in which later events
        /// of the same frame must be dropped. The object must carry an Anim.
        /// </summary>
        [Bindable] public void Halt() { Calls.Add("halt"); Object.GetComponent<Anim>()!.Stop(); }
        /// <summary>
        /// Has no Bindable attribute on purpose: an event naming it must end in a warning and leave
        /// no entry in Calls.
        /// </summary>
        public void Secret() => Calls.Add("secret");
    }

    /// <summary>A clip of 1 s moving x from 0 to 10, with events at the start, the middle and the end.</summary>
    static AnimationClip Slide(AnimationWrapMode wrap) => new AnimationClip { Name = "slide", Length = 1, WrapMode = wrap }
        .Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(1, 10, 0, 0))
        .Event(0, "Mark", "start").Event(0.5f, "Mark", "middle").Event(1, "Mark", "end");

    // 10 frames a second make times exact: frame n ends at n/10 s.
    static (TestEngine, SceneObject, Anim, EventLog) Setup(AnimationClip clip, bool auto = true)
    {
        // The caller takes over the engine and must dispose it, which each test does with a using
        // variable right after the call.
        var e = new TestEngine(frameRate: 10);
        var anim = new Anim { Clip = clip, PlayAutomatically = auto };
        var log = new EventLog();
        var obj = e.Runtime.Add(new SceneObject("piece") { Components = { anim, log } });
        return (e, obj, anim, log);
    }

    /// <summary>
    /// The slide covers 10 units in 1 s, so x is ten times the clip time. Loop at 1.3 s is 0.3 s
    /// into the second pass, x = 3, and at 2.0 s it has just wrapped to 0. PingPong at 1.3 s is 0.3
    /// s into the way back, 1 - 0.3 = 0.7, x = 7; at 2.2 s it runs forward again, x = 2. Once and
    /// ClampForever both hold x = 10 past the end and differ only in whether they still count as
    /// playing.
    /// </summary>
    [Theory]
    // wrap mode, seconds played, expected x, still playing
    [InlineData(AnimationWrapMode.Once, 0.3, 3, true)]
    [InlineData(AnimationWrapMode.Once, 1.0, 10, false)]
    [InlineData(AnimationWrapMode.Once, 2.5, 10, false)]      // holds the last frame
    [InlineData(AnimationWrapMode.ClampForever, 2.5, 10, true)]
    [InlineData(AnimationWrapMode.Loop, 1.3, 3, true)]
    [InlineData(AnimationWrapMode.Loop, 2.0, 0, true)]
    [InlineData(AnimationWrapMode.PingPong, 1.3, 7, true)]
    [InlineData(AnimationWrapMode.PingPong, 2.2, 2, true)]
    public void The_pose_follows_the_clip_under_each_wrap_mode(AnimationWrapMode wrap, double seconds, float x, bool playing)
    {
        var (e, obj, anim, _) = Setup(Slide(wrap));
        // In the tuple above the underscore drops a value; here it names a real variable, whose
        // scope disposes the engine when the test ends.
        using var _ = e;
        e.Host.StepSeconds(seconds);
        Assert.Equal(x, obj.LocalPosition.X, 3);
        Assert.Equal(playing, anim.IsPlaying);
    }

    [Fact]
    public void Events_fire_once_each_including_the_first_and_last_moment_and_see_that_moments_pose()
    {
        var (e, _, anim, log) = Setup(Slide(AnimationWrapMode.Once));
        using var __ = e;
        e.Host.StepSeconds(2);
        // Two seconds are played, twice the clip length, so an end event repeated while the last
        // frame is held would show up as an extra entry.
        Assert.Equal(new[] { "start@0", "middle@5", "end@10" }, log.Calls);
        Assert.True(anim.DefaultState!.ReachedEnd);
    }

    [Fact]
    public void A_looping_clip_fires_its_end_and_start_events_on_every_pass()
    {
        var (e, _, _, log) = Setup(Slide(AnimationWrapMode.Loop));
        using var __ = e;
        e.Host.StepSeconds(2.5);
        // 2.5 s is two full passes plus a half, and the middle event at exactly 2.5 s is included.
        // The part after "@" is cut off because this test is about order only, not about the pose
        // seen at the wrap.
        Assert.Equal(new[] { "start", "middle", "end", "start", "middle", "end", "start", "middle" }, log.Calls.Select(c => c.Split('@')[0]));
    }

    [Fact]
    public void Several_passes_in_one_long_frame_each_fire_their_events()
    {
        // With a length of 0.04 s the event falls due at 0.01, 0.05 and 0.09 s, all within the
        // single 0.1 s frame. Checking only the time at the end of the frame would miss some of
        // them.
        var clip = new AnimationClip { Name = "tick", Length = 0.04f, WrapMode = AnimationWrapMode.Loop }.Event(0.01f, "Ping");
        var (e, _, _, log) = Setup(clip);
        using var __ = e;
        e.Host.Step(); // 0.1 s: two and a half passes
        Assert.Equal(3, log.Calls.Count);
    }

    [Fact]
    public void An_event_that_stops_the_clip_drops_the_events_still_due_in_that_frame_and_keeps_the_pose()
    {
        // Both added events lie between the frame ends at 0.5 and 0.6 s, so they come due in the
        // same step and the halt has to suppress the ping.
        var clip = Slide(AnimationWrapMode.Once).Event(0.52f, "Halt").Event(0.55f, "Ping");
        var (e, obj, anim, log) = Setup(clip);
        using var _ = e;
        e.Host.StepSeconds(1.5);
        Assert.Equal(new[] { "start@0", "middle@5", "halt" }, log.Calls); // no "ping" after the halt, no "end"
        Assert.False(anim.IsPlaying);
        // The pose is that of the whole frame, 0.6 s and x = 6, not that of the halt event at 0.52
        // s, which would be 5.2.
        Assert.Equal(6, obj.LocalPosition.X, 3);
    }

    [Fact]
    public void Speed_zero_still_counts_as_playing_and_holds_the_pose()
    {
        var (e, obj, anim, _) = Setup(Slide(AnimationWrapMode.Once));
        using var _ = e;
        e.Host.StepSeconds(0.4);
        // Speed belongs to the clip's state and takes effect while it plays. The 3 s that follow
        // must add nothing to the 0.4 s already played.
        anim.DefaultState!.Speed = 0;
        e.Host.StepSeconds(3);
        Assert.True(anim.IsPlaying);
        Assert.Equal(4, obj.LocalPosition.X, 3);
        // At double speed 0.2 s of frames adds 0.4 s of clip time: 0.4 + 0.4 = 0.8, x = 8.
        anim.DefaultState.Speed = 2;
        e.Host.StepSeconds(0.2);
        Assert.Equal(8, obj.LocalPosition.X, 3);
    }

    [Fact]
    public void Stop_keeps_the_pose_and_the_next_play_starts_again_unless_a_time_was_set()
    {
        var (e, obj, anim, log) = Setup(Slide(AnimationWrapMode.Once));
        using var _ = e;
        e.Host.StepSeconds(0.6);
        // The clip is stopped at 0.6 s, so x must stay 6 through the idle second that follows.
        anim.Stop();
        Assert.False(anim.IsPlaying);
        e.Host.StepSeconds(1);
        Assert.Equal(6, obj.LocalPosition.X, 3);

        anim.Play();
        // No step comes between Play and this check: Play itself must apply the first pose, or x
        // would still be 6.
        Assert.Equal(0, obj.LocalPosition.X, 3);
        e.Host.StepSeconds(0.2);
        Assert.Equal(2, obj.LocalPosition.X, 3);

        // The way a step starts a shared clip in its middle: set the time, then play.
        anim.Stop();
        // Cleared so that the first entry below is the first event after the restart in the
        // middle.
        log.Calls.Clear();
        // Set after Stop and before Play: the preceding Play, with no time set, went back to 0,
        // while this one must begin at 0.5 s.
        anim.DefaultState!.Time = 0.5f;
        anim.Play();
        Assert.Equal(5, obj.LocalPosition.X, 3);
        e.Host.StepSeconds(0.3);
        Assert.Equal(8, obj.LocalPosition.X, 3);
        // An event lying exactly on the start time fires as well, so starting at 0.5 s does not
        // skip "middle".
        Assert.Equal("middle@5", log.Calls[0]);
    }

    [Fact]
    public void A_clip_that_ended_plays_again_from_the_start_and_playing_a_named_clip_stops_the_other()
    {
        // Animates scale while the slide animates position, so each clip's effect can be read
        // without the other's disturbing it.
        var wave = new AnimationClip { Name = "wave", Length = 1 }.Curve("", "scale", new Keyframe(0, 1, 1, 1), new Keyframe(1, 2, 2, 2));
        var (e, obj, anim, _) = Setup(Slide(AnimationWrapMode.Once));
        using var _ = e;
        // Adding a clip does not change the default one: the Play call without a name below still
        // moves x, so it plays the slide.
        anim.AddClip(wave);
        e.Host.StepSeconds(1.5);
        Assert.False(anim.IsPlaying);
        anim.Play();
        e.Host.StepSeconds(0.1);
        // The slide had ended at x = 10. One frame after Play x is 1, so it began again at 0
        // instead of holding its end.
        Assert.Equal(1, obj.LocalPosition.X, 3);

        Assert.True(anim.Play("wave"));
        Assert.False(anim.IsPlayingClip("slide"));
        Assert.True(anim.IsPlayingClip("wave"));
        e.Host.StepSeconds(0.5);
        Assert.Equal(1.5f, obj.LocalScale.X, 3);
        Assert.Equal(1, obj.LocalPosition.X, 3); // the stopped clip left its pose
        // An unknown name is answered with false, not with an exception.
        Assert.False(anim.Play("nothing"));
    }

    [Fact]
    public void Objects_whose_clips_ended_play_again_from_the_start_when_they_are_activated_again()
    {
        // Three scenes shown one after another in a loop, each object switched on when the previous clip ended.
        using var e = new TestEngine(frameRate: 10);
        // Each clip lasts 0.5 s, five frames, and moves x from 0 to 5, so an object that was not
        // rewound would be seen at 5.
        var objs = Enumerable.Range(0, 3).Select(i => e.Runtime.Add(new SceneObject("part" + i)
        {
            Components = { new Anim { Clip = new AnimationClip { Name = "c" + i, Length = 0.5f }.Curve("", "position", new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 5, 0, 0)) } },
        })).ToList();
        // Only the first object may play at the start; the others wait for their turn in the loop.
        objs[1].SetActive(false);
        objs[2].SetActive(false);
        var order = new List<int>();
        int current = 0;
        // 80 frames give room for the thirteen turns checked below as long as each takes at most
        // six frames, 78 in all.
        for (int frame = 0; frame < 80; frame++)
        {
            e.Host.Step();
            // The same frame that sees the clip ended also switches objects, so the next clip is
            // started without an idle frame between.
            if (objs[current].GetComponent<Anim>()!.IsPlaying) continue;
            order.Add(current);
            objs[current].SetActive(false);
            current = (current + 1) % 3;
            objs[current].SetActive(true);
            // Checked before the next step: from the second round on the object had been left at
            // the end of its clip, so activation alone must have put it back at the first pose.
            Assert.Equal(0, objs[current].LocalPosition.X);
        }
        // Thirteen turns are four full rounds and the start of a fifth, so every object is
        // replayed several times.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0 }, order.Take(13));
    }

    [Fact]
    public void Curves_drive_children_by_path_flags_opacity_colours_and_component_members()
    {
        // One clip mixes each kind of target with two that cannot be bound, "Nowhere" and
        // "EventLog.Missing". These must cost only a warning while the other curves keep working.
        var clip = new AnimationClip { Name = "show", Length = 1 }
            .Curve("Arm/Hand", "rotation", new Keyframe(0, 0, 0, 0), new Keyframe(1, 0, 90, 0))
            .Curve("Arm", "active", new Keyframe(0, 1), new Keyframe(0.5f, 0))
            .Curve("", "opacity", new Keyframe(0, 0), new Keyframe(1, 1))
            .Curve("Lamp", "color", new Keyframe(0, 1, 0, 0, 1), new Keyframe(1, 0, 0, 1, 1))
            .Curve("", "EventLog.Glow", new Keyframe(0, 0), new Keyframe(1, 4))
            .Curve("", "EventLog.Count", new Keyframe(0, 0), new Keyframe(1, 10))
            .Curve("Nowhere", "position", new Keyframe(0, 1, 1, 1))
            .Curve("", "EventLog.Missing", new Keyframe(0, 1));
        var e = new TestEngine(frameRate: 10);
        using var _ = e;
        var lamp = new Rendering.Scene3D.MeshRenderer();
        var log = new EventLog();
        var obj = e.Runtime.Add(new SceneObject("rig")
        {
            Components = { new Anim { Clip = clip }, log },
            Children =
            {
                new SceneObject("Arm") { Children = { new SceneObject("Hand") } },
                new SceneObject("Lamp") { Components = { lamp } },
            },
        });
        // At 0.3 s a linear curve has covered 30 percent: 27 of 90 degrees, opacity 0.3, Glow 1.2
        // of 4 and Count 3 of 10. The active flag changes at its 0.5 s key, so the arm is still on
        // here and off at 0.6 s.
        e.Host.StepSeconds(0.3);
        var hand = obj.Find("Arm/Hand")!;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 27 * MathF.PI / 180);
        // The dot product of two unit quaternions nears 1 as the rotations agree; this bound
        // allows about half a degree.
        Assert.True(Quaternion.Dot(expected, hand.LocalRotation) > 0.99999f);
        Assert.True(obj.Find("Arm")!.ActiveSelf);
        Assert.Equal(0.3f, log.Opacity, 3);
        // Red falls from 255 to 0 and blue rises the other way: 0.7 * 255 = 178.5 and 0.3 * 255 =
        // 76.5. Neither fits a byte, hence the comparer.
        Assert.Equal((178.5, 0, 76.5, 255), (lamp.Color.R, lamp.Color.G, lamp.Color.B, lamp.Color.A), new RoundingTolerance());
        Assert.Equal(1.2f, log.Glow, 3);
        Assert.Equal(3, log.Count);
        e.Host.StepSeconds(0.3);
        Assert.False(obj.Find("Arm")!.ActiveSelf);
        var warnings = Log.Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("no object at path 'Nowhere'"));
        Assert.Contains(warnings, w => w.Contains("no animatable EventLog.Missing"));
    }

    /// <summary>Colour channels are bytes: a blend lands within one step of the exact value.</summary>
    sealed class RoundingTolerance : IEqualityComparer<(double, double, double, double)>
    {
        /// <summary>
        /// The limit is inclusive, so both 178 and 179 pass for 178.5.
        /// </summary>
        public bool Equals((double, double, double, double) a, (double, double, double, double) b) =>
            Math.Abs(a.Item1 - b.Item1) <= 1 && Math.Abs(a.Item2 - b.Item2) <= 1 && Math.Abs(a.Item3 - b.Item3) <= 1 && Math.Abs(a.Item4 - b.Item4) <= 1;
        /// <summary>
        /// Values that count as equal must share a hash code. With a tolerance no finer hash can
        /// promise that, so all values get the same one.
        /// </summary>
        public int GetHashCode((double, double, double, double) obj) => 0;
    }

    [Fact]
    public void Events_reach_only_bindable_methods()
    {
        // The callable event sits between two that cannot be delivered, which shows that a failed
        // lookup does not stop later events.
        var clip = new AnimationClip { Name = "calls", Length = 0.5f }.Event(0.1f, "Secret").Event(0.2f, "Ping").Event(0.3f, "Nope");
        var (e, _, _, log) = Setup(clip);
        using var _ = e;
        e.Host.StepSeconds(1);
        Assert.Equal(new[] { "ping" }, log.Calls);
        var warnings = Log.Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // A method without the attribute is reported in the same words as one that does not exist.
        Assert.Contains(warnings, w => w.Contains("no bindable method Secret"));
        Assert.Contains(warnings, w => w.Contains("no bindable method Nope"));
    }

    [Fact]
    public void An_event_can_hand_its_method_an_asset_found_by_name()
    {
        var chime = Brennik.Engine.Audio.AudioClip.FromBytes("chime", Audio.WavBuilder.Pcm(8000, 1, 16, 800))!;
        var clip = new AnimationClip { Name = "calls", Length = 0.5f }.Event(0.1f, "PlaySound", "chime").Event(0.2f, "PlaySound", "nothing");
        // The resolver is given the wanted parameter type too and answers only when the clip fits
        // it. For any other name it returns null, and the method is still called with a null clip.
        AnimationEvent.ObjectResolver = (name, type) => name == "chime" && type.IsInstanceOfType(chime) ? chime : null;
        try
        {
            var (e, _, _, log) = Setup(clip);
            using var _ = e;
            e.Host.StepSeconds(1);
            Assert.Equal(new[] { "sound chime", "sound none" }, log.Calls);
        }
        finally { AnimationEvent.ObjectResolver = null; }
    }

    [Fact]
    public void Without_a_resolver_an_event_finds_its_asset_in_the_loaded_bundles()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, "loca.bundle");
        // On failure the writer's error text becomes the assertion message.
        Assert.True(new BundleWriter("loca-test", "locaBundle").AddAsset("Chime", "sound", Audio.WavBuilder.Pcm(8000, 1, 16, 800)).WriteTo(file, out string? error), error);
        var bundle = Bundle.LoadFromFile(file, out error);
        Assert.NotNull(bundle);
        try
        {
            var clip = new AnimationClip { Name = "calls", Length = 0.5f }.Event(0.1f, "PlaySound", "chime").Event(0.2f, "PlaySound", "nothing");
            var (e, _, _, log) = Setup(clip);
            using var _ = e;
            e.Host.StepSeconds(1);
            // The event asks for "chime" and the bundle holds "Chime": the lookup ignores case,
            // and the clip keeps the name stored in the bundle.
            Assert.Equal(new[] { "sound Chime", "sound none" }, log.Calls);
        }
        finally { bundle!.Unload(); }
    }

    [Fact]
    public void Clips_travel_as_json_and_broken_json_gives_an_error_and_no_clip()
    {
        var clip = Slide(AnimationWrapMode.PingPong);
        // The keys must come back in time order, 0 then 1, even though the list was reversed
        // before writing.
        clip.Curves[0].Keys.Reverse(); // written out of order
        var back = AnimationClip.FromJson(clip.ToJson())!;
        Assert.Equal((clip.Name, clip.Length, AnimationWrapMode.PingPong, 3), (back.Name, back.Length, back.WrapMode, back.Events.Count));
        Assert.Equal(new[] { 0f, 1f }, back.Curves[0].Keys.Select(k => k.Time));
        Assert.Contains("\"pingPong\"", clip.ToJson());

        using var e = new TestEngine();
        // A number where a list of keys belongs makes the whole clip unreadable: the result is
        // null, and the second argument only names the source in the logged error.
        Assert.Null(AnimationClip.FromJson("{ \"name\": \"x\", \"curves\": [ { \"keys\": 5 } ] }", "clips/x.json"));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Message.StartsWith("AnimationClip: cannot read clips/x.json"));
        // Missing and null parts are tolerated, unlike a wrong type. With no length given, the
        // effective length comes from the last key at 2 s, and null events become an empty list.
        var sparse = AnimationClip.FromJson("{ \"curves\": [ { \"property\": \"position\", \"keys\": [ { \"time\": 2 } ] }, null ], \"events\": null }")!;
        Assert.Equal(2, sparse.EffectiveLength);
        Assert.Empty(sparse.Events);
    }

    [Fact]
    public void Clip_sound_and_animator_asset_types_are_registered_for_bundles()
    {
        foreach (var type in new[] { "clip", "sound", "animator" }) Assert.NotNull(AssetTypeRegistry.Default.Find(type));
    }
}

/// <summary>
/// Runs the same Animation component against interface widgets: "opacity" must reach a group's
/// Alpha, "color" an image's Color, and a named member its property.
/// </summary>
public class WidgetAnimationTests
{
    [Fact]
    public void Opacity_and_colour_curves_reach_interface_widgets_through_their_usual_members()
    {
        var clip = new AnimationClip { Name = "fade", Length = 1 }
            .Curve("", "opacity", new Keyframe(0, 1), new Keyframe(1, 0))
            .Curve("Icon", "color", new Keyframe(0, 1, 1, 1, 1), new Keyframe(1, 0, 0, 0, 1))
            .Curve("Icon", "Graphic.RaycastTarget", new Keyframe(0, 1), new Keyframe(0.5f, 0));
        using var e = new TestEngine(frameRate: 10);
        var group = new Brennik.Engine.Ui.WidgetGroup();
        var icon = new Brennik.Engine.Ui.ImageView();
        e.Runtime.Add(new SceneObject("panel")
        {
            Components = { group, new Anim { Clip = clip } },
            Children = { new SceneObject("Icon") { Components = { icon } } },
        });
        e.Host.StepSeconds(0.5);
        Assert.Equal(0.5f, group.Alpha, 3);
        // Halfway from white to black, opaque throughout.
        Assert.All(new[] { icon.Color.R, icon.Color.G, icon.Color.B }, c => Assert.InRange((int)c, 126, 129));
        Assert.Equal(255, icon.Color.A);
        // The key that switches the flag off lies at exactly 0.5 s, the time played, so a key
        // counts from its own moment on.
        Assert.False(icon.RaycastTarget);
    }
}
