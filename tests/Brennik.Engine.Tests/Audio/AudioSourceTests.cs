/*
 * Drives an AudioSource through a headless engine and checks its clock frame by frame. Setup
 * builds an engine at 30 frames a second with one source on an object, and the tests then call
 * Step and compare Time with frames divided by 30. No real clock is involved, so the expected
 * times are exact. The later tests cover what interrupts a sound from outside: deactivating its
 * object, and the app going to the background and returning.
 */
using Brennik.Engine.Audio;
using Brennik.Engine.Scene;
using Brennik.Engine.Tests.Support;

namespace Brennik.Engine.Tests.Audio;

public class AudioSourceTests
{
    // 30 frames a second; a 2-second clip.
    static (TestEngine, AudioSource) Setup(double seconds = 2)
    {
        // The frame rate fixes the arithmetic of the tests: Step(15) is 0.5 s and Step(3) is 0.1
        // s.
        var e = new TestEngine(frameRate: 30);
        var src = new AudioSource { Clip = AudioClip.FromBytes("narration", WavBuilder.Pcm(8000, 1, 16, (int)(8000 * seconds))) };
        e.Runtime.Add(new SceneObject("speaker") { Components = { src } });
        // This frame passes before a test calls Play, so it does not count towards the clip time.
        e.Host.Step();
        return (e, src);
    }

    [Fact]
    public void Headless_runs_use_the_silent_backend_which_keeps_exact_time_across_pause_and_resume()
    {
        var (e, src) = Setup();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the engine when the test ends.
        using var _ = e;
        Assert.True(AudioSystem.For(e.Runtime).Backend.IsSilent);

        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(0, src.Time);
        e.Host.Step(15);
        Assert.Equal(0.5, src.Time, 6);

        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        e.Host.Step(30);
        Assert.Equal(0.5, src.Time, 6);

        src.Play(); // a paused source continues where it paused
        e.Host.Step(15);
        Assert.Equal(1.0, src.Time, 6);
        src.Pause();
        src.UnPause();
        e.Host.Step(29);
        Assert.True(src.IsPlaying);
        // 15, 15 and 29 played frames make 59 of the clip's 60; the 30 frames spent paused add
        // nothing. The next step reaches 2 s, the end.
        Assert.Equal(59 / 30.0, src.Time, 6);
        e.Host.Step(1);
        // At the natural end it stops and rewinds.
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_stop_rewinds_and_a_set_time_is_where_play_starts()
    {
        var (e, src) = Setup();
        using var _ = e;
        src.Play();
        e.Host.Step(30);
        src.Play();
        Assert.Equal(0, src.Time);
        e.Host.Step(6);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);

        src.Time = 1.5;
        src.Play();
        e.Host.Step(3);
        // Play keeps the time set while stopped: 1.5 s plus 3 frames is 1.6 s.
        Assert.Equal(1.6, src.Time, 6);
        src.Time = 0.25; // seeking while playing
        e.Host.Step(3);
        Assert.Equal(0.35, src.Time, 6);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var (e, src) = Setup(seconds: 1);
        using var _ = e;
        src.Loop = true;
        src.Play();
        e.Host.Step(45);
        Assert.True(src.IsPlaying);
        // 45 frames are 1.5 s, which in a 1-second clip is one full pass plus 0.5 s.
        Assert.Equal(0.5, src.Time, 5);
    }

    [Fact]
    public void One_shots_play_over_the_clip_count_as_playing_and_stop_with_the_source()
    {
        var (e, src) = Setup();
        using var _ = e;
        var chime = AudioClip.FromBytes("chime", WavBuilder.Pcm(8000, 1, 16, 2400))!; // 0.3 s
        src.PlayOneShot(chime);
        Assert.True(src.IsPlaying);
        Assert.Equal(0, src.Time); // the clip itself did not start
        // Nine frames are exactly the chime's 0.3 s, so nothing sounds any more.
        e.Host.Step(9);
        Assert.False(src.IsPlaying);

        src.Play();
        src.PlayOneShot(chime);
        src.PlayOneShot(chime);
        // One voice for the clip and one for each of the two overlapping chimes.
        Assert.Equal(3, AudioSystem.For(e.Runtime).ActiveVoices);
        e.Host.Step(3);
        Assert.Equal(0.1, src.Time, 6); // one-shots do not disturb the clip
        src.Stop();
        // The voice count is read after a further frame, so the test does not demand that Stop
        // frees voices at once.
        e.Host.Step();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.For(e.Runtime).ActiveVoices);
    }

    [Fact]
    public void Deactivating_the_object_pauses_and_reactivating_continues()
    {
        var (e, src) = Setup();
        using var _ = e;
        src.Play();
        e.Host.Step(6);
        src.Object.SetActive(false);
        e.Host.Step(30);
        // Still the 6 frames from before the deactivation; the 30 inactive frames do not count.
        Assert.Equal(0.2, src.Time, 6);
        src.Object.SetActive(true);
        Assert.True(src.IsPlaying);
        e.Host.Step(3);
        Assert.Equal(0.3, src.Time, 6);
    }

    [Fact]
    public void Going_to_the_background_pauses_the_sound_and_coming_back_continues_it()
    {
        var (e, src) = Setup();
        using var _ = e;
        src.Play();
        e.Host.Step(6);
        e.Runtime.SetBackground(true);
        Assert.False(src.IsPlaying);
        e.Host.Step(10); // frames a host would not even run in the background
        e.Runtime.SetBackground(false);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.2, src.Time, 6);
    }

    /// <summary>Pauses its source when the app comes back, as a player that shows a paused screen on return does.</summary>
    sealed class PauseOnReturn : Component
    {
        public AudioSource? Source;
        /// <summary>
        /// Acts only on the return (paused is false), so Pause runs inside SetBackground(false).
        /// Source must be set before that.
        /// </summary>
        protected internal override void OnApplicationPause(bool paused) { if (!paused) Source!.Pause(); }
    }

    [Fact]
    public void A_pause_the_app_asks_for_while_coming_back_from_the_background_is_kept()
    {
        var (e, src) = Setup();
        using var _ = e;
        src.Object.AddComponent(new PauseOnReturn { Source = src });
        src.Play();
        e.Host.Step(6);
        e.Runtime.SetBackground(true);
        e.Runtime.SetBackground(false);
        // The engine's own resume must not undo the component's Pause, whichever of the two runs
        // first.
        Assert.True(src.IsPaused);
        Assert.False(src.IsPlaying);
        e.Host.Step(6);
        Assert.Equal(0.2, src.Time, 6);
        src.UnPause();
        e.Host.Step(3);
        Assert.Equal(0.3, src.Time, 6);
    }

    [Fact]
    public void A_source_disabled_while_the_app_is_in_the_background_stays_silent_until_enabled_again()
    {
        var (e, src) = Setup();
        using var _ = e;
        src.Play();
        e.Host.Step(6);
        e.Runtime.SetBackground(true);
        src.Object.SetActive(false);
        e.Runtime.SetBackground(false);
        // Two things hold the sound back here, the background and the inactive object. Returning
        // to the foreground lifts only the first.
        Assert.False(src.IsPlaying);
        e.Host.Step(6);
        src.Object.SetActive(true);
        Assert.True(src.IsPlaying);
        e.Host.Step(3);
        Assert.Equal(0.3, src.Time, 6);
    }
}
