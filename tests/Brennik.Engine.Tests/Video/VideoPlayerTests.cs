/*
 * Drives VideoPlayer inside a headless engine, one step at a time, and checks picture, position,
 * sound, input and end event. The player tests share Setup, which records end events as text;
 * decoding needs real time, so they wait with StepUntil for the first frame before checking
 * anything. Further classes cover the full-screen helper: taps and the back key must stay with the
 * video, and the interface below must not be drawn until it ends. The last class feeds a
 * DecodeWorker with a decoder that fails on purpose.
 */
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;
using Brennik.Engine.Video;

namespace Brennik.Engine.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>
    /// The caller owns the returned engine and has to dispose it. The event list is filled through
    /// the Finished handler, so its count tells how often the video ended.
    /// </summary>
    static (TestEngine, VideoPlayer, List<string>) Setup(string path)
    {
        var e = new TestEngine(frameRate: 30);
        var player = new VideoPlayer { Path = path };
        var events = new List<string>();
        // The invariant culture keeps the decimal point the same on each machine; a time of 1.0
        // gives "finished@1".
        player.Finished += p => events.Add("finished@" + p.Time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        e.Runtime.Add(new SceneObject("video") { Components = { player } });
        return (e, player, events);
    }

    [Fact]
    public void Every_frame_shows_at_its_time_and_the_end_event_fires_once_at_the_length()
    {
        var (e, player, events) = Setup(AviFileTests.Fixture("tiny-12f.avi"));
        using var _ = e;
        player.Play();
        Assert.True(e.Host.StepUntil(() => player.FrameIndex == 0, 10));
        Assert.Equal((64, 48, 12, 1.0), (player.Width, player.Height, player.FrameCount, player.Length));
        Assert.True(e.Runtime.HasOutsideWork); // the headless host paces frames to real time meanwhile

        // Starts with 0 because the wait above has already seen that frame.
        var shown = new List<int> { 0 };
        while (player.IsPlaying)
        {
            e.Host.Step();
            // The step that ends the video leaves no playing position to compare with, so the loop
            // stops before the check.
            if (!player.IsPlaying) break;
            // What is on screen is always the frame for the position (or the decoder is still catching up).
            Assert.Equal(player.FrameAt(player.Time), player.FrameIndex);
            // At 30 steps and 12 frames a second a picture stays for two or three steps, so just
            // the changes are noted. The list must then come out as 0 to 11 without gaps or
            // repeats.
            if (shown[^1] != player.FrameIndex) shown.Add(player.FrameIndex);
            Assert.True(e.Runtime.Clock.Time < 30, "the video never ended");
        }
        Assert.Equal(Enumerable.Range(0, 12), shown);
        Assert.Equal(new[] { "finished@1" }, events);
        Assert.False(e.Runtime.HasOutsideWork);
        // More steps after the end, to show that the event does not fire again.
        e.Host.Step(5);
        Assert.Single(events);
        Assert.Contains(Log.Snapshot(), l => l.Message.StartsWith("VideoPlayer: finished"));
    }

    [Fact]
    public void Pause_holds_the_picture_and_position_and_resume_and_seek_continue_from_there()
    {
        var (e, player, events) = Setup(AviFileTests.Fixture("tiny-12f.avi"));
        using var _ = e;
        player.Play();
        Assert.True(e.Host.StepUntil(() => player.FrameIndex >= 3, 10));
        player.Pause();
        double at = player.Time;
        int frame = player.FrameIndex;
        Assert.True(player.IsPaused);
        Assert.False(e.Runtime.HasOutsideWork);
        // Thirty steps are a full second at this frame rate, enough to run past the end if the
        // pause did not hold.
        e.Host.Step(30);
        Assert.Equal((at, frame), (player.Time, player.FrameIndex));

        player.Resume();
        Assert.True(e.Host.StepUntil(() => player.Time > at + 0.2, 5));
        Assert.Equal(player.FrameAt(player.Time), player.FrameIndex);

        // A seek backwards: frame 3 began at 0.25 s, so the position is beyond 0.45 s by now. 0.25
        // times 12 gives frame 3 again.
        player.Time = 0.25;
        Assert.True(e.Host.StepUntil(() => player.FrameIndex == 3, 5));
        Assert.Empty(events);
        // Leaves 0.1 s to play, so the end event must follow soon after the seek.
        player.Time = 0.9;
        Assert.True(e.Host.StepUntil(() => events.Count == 1, 5));
    }

    [Fact]
    public void A_tap_pauses_the_full_screen_video_and_the_back_key_ends_it()
    {
        var (e, player, events) = Setup(AviFileTests.Fixture("tiny-12f.avi"));
        using var _ = e;
        player.Play();
        Assert.True(e.Host.StepUntil(() => player.FrameIndex >= 1, 10));
        // Press and release are fed in separate steps, so that the input sees the pointer go down
        // in one and up in the next.
        e.Runtime.Input.FeedPointer(new System.Numerics.Vector2(100, 100), true);
        e.Host.Step();
        e.Runtime.Input.FeedPointer(new System.Numerics.Vector2(100, 100), false);
        e.Host.Step();
        Assert.True(player.IsPaused);
        e.Runtime.Input.FeedKeyPress(Raylib_cs.KeyboardKey.Escape);
        e.Host.Step();
        Assert.False(player.IsVisible);
        Assert.True(player.EndedByUser);
        // Ending by the user raises Finished too; EndedByUser is what tells it from a normal end.
        Assert.Single(events);
    }

    [Fact]
    public void A_file_address_plays_the_local_file()
    {
        var (e, player, events) = Setup(new Uri(AviFileTests.Fixture("tiny-12f.avi")).AbsoluteUri);
        using var _ = e;
        Assert.StartsWith("file://", player.Path);
        player.Play();
        Assert.True(e.Host.StepUntil(() => player.FrameIndex == 0, 10));
        Assert.Equal(12, player.FrameCount);
    }

    [Fact]
    public void A_file_address_made_by_joining_a_path_with_spaces_and_a_hash_plays_that_file()
    {
        using var dir = new TempFolder();
        // In a strict address a hash starts the fragment and a percent sign an escape, and both
        // would cut or change this path. It is joined on unescaped below, and the player must
        // still find the file.
        string path = Path.Combine(dir.Path, "Spiel #2 100%", "intro film.avi");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(AviFileTests.Fixture("tiny-12f.avi"), path);
        var (e, player, events) = Setup("file://" + path);
        using var _ = e;
        player.Play();
        // Also stops on an end event, so a refused file fails at the next line instead of using up
        // the whole wait.
        Assert.True(e.Host.StepUntil(() => player.FrameIndex == 0 || events.Count > 0, 10));
        Assert.Empty(events);
        Assert.Equal(12, player.FrameCount);
    }

    [Fact]
    public void A_looping_video_starts_again_without_an_end_event()
    {
        var (e, player, events) = Setup(AviFileTests.Fixture("tiny-12f.avi"));
        using var _ = e;
        player.Looping = true;
        player.Play();
        Assert.True(e.Host.StepUntil(() => player.FrameIndex == 11, 10));
        // The last frame was showing, so frame 2 can appear just by starting over. The empty list
        // then proves that the loop raised no event; Stop below does raise it.
        Assert.True(e.Host.StepUntil(() => player.FrameIndex == 2, 5));
        Assert.Empty(events);
        player.Stop();
        Assert.Single(events);
    }

    /// <summary>The fixture with its sound cut to about half the picture (the later sound chunks renamed to filler).</summary>
    static string ShortSoundCopy(TempFolder dir)
    {
        var bytes = File.ReadAllBytes(AviFileTests.Fixture("tiny-12f.avi"));
        var at = new List<int>();
        // Each search runs on a slice from i + 4, so its result n is relative and the next
        // position is i + 4 + n: a hit at 100 followed by n = 50 gives 154. When nothing is found,
        // n is negative, i becomes -1 and the loop ends.
        for (int i = bytes.AsSpan().IndexOf("01wb"u8); i >= 0; i = bytes.AsSpan(i + 4).IndexOf("01wb"u8) is var n and >= 0 ? i + 4 + n : -1) at.Add(i);
        // Only the chunks in the stream data count (the index at the end names them too).
        int index = bytes.AsSpan().IndexOf("idx1"u8);
        at.RemoveAll(i => index >= 0 && i > index);
        // The new id is also four bytes and the size after it stays, so the chunks behind it are
        // still found at their places. With 12 sound chunks the first 6 stay; with an odd count
        // the larger half is renamed.
        foreach (int i in at.Skip(at.Count / 2)) "JUNK"u8.CopyTo(bytes.AsSpan(i));
        string path = Path.Combine(dir.Path, "short-sound.avi");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_sound_track_shorter_than_the_picture_plays_again_after_a_loop_and_after_seeking_back()
    {
        using var dir = new TempFolder();
        var (e, player, _) = Setup(ShortSoundCopy(dir));
        using var _ = e;
        var audio = Brennik.Engine.Audio.AudioSystem.For(e.Runtime);
        player.Looping = true;
        player.Play();
        // The sound covers about the first 0.5 s, so at 0.8 s it is over while the picture still
        // plays.
        Assert.True(e.Host.StepUntil(() => player.Time > 0.8, 10));
        Assert.Equal(0, audio.ActiveVoices); // the sound has ended, the picture goes on

        // The position was past 0.8, so a value in this range means the loop has restarted. It is
        // early enough for the shortened sound to be heard.
        Assert.True(e.Host.StepUntil(() => player.Time is > 0.1 and < 0.3, 10)); // second pass
        Assert.Equal(1, audio.ActiveVoices);

        Assert.True(e.Host.StepUntil(() => player.Time > 0.8, 10));
        Assert.Equal(0, audio.ActiveVoices);
        // A seek back into the part with sound must start the voice again within a single step,
        // though it had already run out.
        player.Time = 0.1;
        e.Host.Step();
        Assert.Equal(1, audio.ActiveVoices);
    }

    [Fact]
    public void Missing_and_unplayable_files_log_an_error_and_still_end()
    {
        using var dir = new TempFolder();
        string junk = Path.Combine(dir.Path, "clip.xyz");
        File.WriteAllText(junk, "this is no video");
        // Three kinds of failure: a path without a file, a file that is not a video, and an
        // address that is not local. In each case Finished must still fire, or code waiting for
        // the end would hang.
        foreach (var (path, message) in new[]
        {
            (Path.Combine(dir.Path, "missing.avi"), "VideoPlayer: file not found"),
            (junk, "VideoPlayer: cannot play"),
            ("https://example.org/intro.avi", "VideoPlayer: only local files play"),
        })
        {
            var (e, player, events) = Setup(path);
            using var _ = e;
            player.Play();
            Assert.True(e.Host.StepUntil(() => events.Count == 1, 10), path);
            Assert.False(player.IsVisible);
            Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Message.StartsWith(message));
        }
    }

    [Fact]
    public void The_full_screen_helper_plays_in_an_object_that_survives_scene_changes_and_goes_away_at_the_end()
    {
        using var e = new TestEngine(frameRate: 30);
        var player = VideoPlayer.PlayFullScreen(e.Runtime, AviFileTests.Fixture("tiny-12f.avi"));
        Assert.True(player.Object.SurvivesSceneChange);
        Assert.True(e.Host.StepUntil(() => player.Object.IsDestroyed, 10));
        // The helper's object is gone from the scene as well, and not just marked as destroyed.
        Assert.Null(e.Runtime.Find("/_video"));
    }
}

public class FullScreenVideoInputTests
{
    [Fact]
    public void While_a_full_screen_video_plays_taps_do_not_reach_the_interface_below()
    {
        var f = new Tests.Ui.UiFixture();
        Log.ToConsole = false;
        int clicks = 0;
        // Stretched over the whole canvas, so that the clicks at (270, 480) hit it whenever
        // nothing lies above.
        var button = f.Add(new SceneObject("next") { Rect = Brennik.Engine.Ui.RectLayout.Stretch, Components = { new Brennik.Engine.Ui.ImageView(), new Brennik.Engine.Ui.Button() } });
        button.GetComponent<Brennik.Engine.Ui.Button>()!.Clicked += () => clicks++;
        f.Step();
        // Proves that the button reacts at this point; without it, the unchanged count during the
        // video would mean nothing.
        f.Click(new System.Numerics.Vector2(270, 480));
        Assert.Equal(1, clicks);

        var player = VideoPlayer.PlayFullScreen(f.Runtime, AviFileTests.Fixture("tiny-12f.avi"));
        Assert.True(f.Host.StepUntil(() => player.FrameIndex >= 1, 10));
        f.Click(new System.Numerics.Vector2(270, 480));
        Assert.Equal(1, clicks);
        Assert.True(player.IsPaused); // the tap went to the video

        player.Stop();
        // Gives the runtime time to drop the ended video before the interface is clicked again.
        f.Step(2);
        f.Click(new System.Numerics.Vector2(270, 480));
        Assert.Equal(2, clicks);
    }
}

public class FullScreenVideoDrawingTests
{
    /// <summary>Writes down the colours of the filled rectangles and clears, in drawing order (headless: nothing is drawn).</summary>
    sealed class FillRecorder(int width, int height) : Brennik.Engine.Rendering.IRenderer
    {
        /// <summary>
        /// Clears and filled rectangles go into one list, so a test can count everything that
        /// covers an area. The other drawing calls leave no trace here.
        /// </summary>
        public readonly List<Raylib_cs.Color> Fills = new();
        public int Width => width;
        public int Height => height;
        public bool IsNull => true;
        public void Clear(Raylib_cs.Color color) => Fills.Add(color);
        public void FillRect(Raylib_cs.Rectangle rect, Raylib_cs.Color color) => Fills.Add(color);
        public void DrawRectOutline(Raylib_cs.Rectangle rect, float thickness, Raylib_cs.Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, Raylib_cs.Color color) { }
        public void PushClip(Raylib_cs.Rectangle rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void A_full_screen_video_draws_over_every_canvas_and_the_interface_below_is_not_drawn_meanwhile()
    {
        var f = new Tests.Ui.UiFixture();
        var red = new Raylib_cs.Color(200, 0, 0, 255);
        f.Canvas.SortOrder = 40; // a pop-up canvas, above the usual ones
        f.Add(new SceneObject("panel") { Rect = Brennik.Engine.Ui.RectLayout.Stretch, Components = { new Brennik.Engine.Ui.ImageView { Color = red } } });
        f.Step();
        var before = new FillRecorder(540, 960);
        f.Runtime.Render(before);
        Assert.Contains(red, before.Fills);

        var player = VideoPlayer.PlayFullScreen(f.Runtime, AviFileTests.Fixture("tiny-12f.avi"));
        Assert.True(f.Host.StepUntil(() => player.FrameIndex >= 1, 10));
        var during = new FillRecorder(540, 960);
        f.Runtime.Render(during);
        // Single demands exactly one fill in the whole frame: the black behind the video. A red
        // entry, even one drawn first and covered later, would fail it.
        Assert.Equal(Raylib_cs.Color.Black, Assert.Single(during.Fills));

        player.Stop();
        f.Step();
        var after = new FillRecorder(540, 960);
        f.Runtime.Render(after);
        Assert.Contains(red, after.Fills);
        // No black is left once the video has stopped, so the black seen before came from the
        // video and not from the normal clear.
        Assert.DoesNotContain(Raylib_cs.Color.Black, after.Fills);
    }
}

public class FullScreenVideoBackKeyTests
{
    /// <summary>Stands for the app's back handling: counts the back presses it sees.</summary>
    sealed class BackListener : Component
    {
        public int Presses;
        /// <summary>
        /// Reads the same input state as the player, so a back press that the video has not used up
        /// would be counted here.
        /// </summary>
        protected internal override void Update() { if (Runtime!.Input.BackPressed) Presses++; }
    }

    [Fact]
    public void The_back_key_ends_a_full_screen_video_and_reaches_nothing_else_until_it_has_ended()
    {
        using var e = new TestEngine(frameRate: 30);
        var app = new BackListener();
        e.Runtime.Add(new SceneObject("app") { Components = { app } });
        var player = VideoPlayer.PlayFullScreen(e.Runtime, AviFileTests.Fixture("tiny-12f.avi"));
        Assert.True(e.Host.StepUntil(() => player.FrameIndex >= 1, 10));

        e.Runtime.Input.FeedKeyPress(Raylib_cs.KeyboardKey.Escape);
        e.Host.Step();
        Assert.True(player.EndedByUser);
        Assert.False(player.IsVisible);
        // The press that closes the video must stay hidden from the app in that very step,
        // otherwise one key press would act twice.
        Assert.Equal(0, app.Presses);

        // With the video ended, the next press has to reach the app again.
        e.Runtime.Input.FeedKeyPress(Raylib_cs.KeyboardKey.Escape);
        e.Host.Step();
        Assert.Equal(1, app.Presses);
    }
}

public class DecodeWorkerTests
{
    /// <summary>Two good frames, then a decoder fault of a kind nobody planned for.</summary>
    sealed class FaultyDecoder : IVideoDecoder
    {
        int next;
        public int Width => 4;
        public int Height => 4;
        public double FramesPerSecond => 10;
        public int FrameCount => 10;
        public byte[]? AudioWav => null;
        public void Seek(int frame) => next = frame;
        /// <summary>
        /// Calls one and two see next as 0 and 1 and succeed; the third sees 2 and throws. The
        /// buffer is left as it was.
        /// </summary>
        public bool ReadNext(byte[] rgba) => next++ < 2 ? true : throw new ArgumentException("unexpected fault");
        /// <summary>
        /// Throws as well, so the worker has to survive a second fault while it cleans up after the
        /// first.
        /// </summary>
        public void Dispose() => throw new NotSupportedException("closing failed too");
    }

    [Fact]
    public void A_decoder_fault_of_any_kind_ends_the_stream_instead_of_the_program()
    {
        using var e = new TestEngine();
        using var worker = new DecodeWorker("faulty", () => new FaultyDecoder());
        var px = new byte[4 * 4 * 4];
        // A limit in real time, so a worker that does not report its end fails the test instead of
        // hanging it.
        var until = DateTime.UtcNow.AddSeconds(10);
        int shown = -1;
        while (!worker.EndReached && DateTime.UtcNow < until)
        {
            // A negative result means that no frame was ready; the pattern keeps the last real
            // index.
            if (worker.TakeUpTo(1, px, out _) is >= 0 and var f) shown = f;
            Thread.Sleep(5);
        }
        Assert.True(worker.EndReached);
        // The second good frame has index 1. It may have been taken in the loop or still be
        // waiting when the end is reported, so the larger of both is compared.
        Assert.Equal(1, Math.Max(shown, worker.TakeUpTo(1, px, out _)));
        // The message about closing may arrive after EndReached is set, hence a wait of up to 5000
        // ms instead of an immediate check.
        Assert.True(SpinWait.SpinUntil(() => Log.Snapshot().Any(l => l.Message.Contains("closing the decoder failed")), 5000));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Message == "Video: decoding failed: unexpected fault");
    }
}
