using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Audio;

/// <summary>
/// Plays a clip on its object. <see cref="Play"/> on a paused source continues where it paused;
/// <see cref="PlayOneShot"/> plays over whatever plays already and is stopped only by <see cref="Stop"/>.
/// Disabling the source pauses what it plays and enabling it again continues. Positions and lengths are
/// seconds on the frame clock, exact with the silent backend.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    AudioVoice? main;
    readonly List<AudioVoice> oneShots = new();
    double pendingTime;
    bool pausedByDisable;
    float volume = 1f;
    bool loop;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the current one. Saved trees name it as a "sound" asset.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            StopMain();
            clip = value;
            pendingTime = 0;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (main != null) main.Volume = volume;
        }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (main != null) main.Loop = value; }
    }

    /// <summary>Starts the clip when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether the clip or a one-shot is audible now (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (main is { IsPlaying: true }) return true;
            foreach (var v in oneShots) if (v.IsPlaying) return true;
            return false;
        }
    }

    public bool IsPaused => main is { IsPaused: true };

    /// <summary>The clip's play position in seconds; setting it seeks (also before playing).</summary>
    public double Time
    {
        get => main is { IsFinished: false } ? main.Position : pendingTime;
        set
        {
            if (main is { IsFinished: false }) main.Position = value;
            else pendingTime = Math.Clamp(value, 0, clip?.Length ?? 0);
        }
    }

    protected override void Start()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    /// <summary>Plays the clip: a paused clip continues, a playing one starts again, a stopped one starts at <see cref="Time"/>.</summary>
    public void Play()
    {
        if (clip == null) { Log.Warning("AudioSource on '" + Name + "': Play without a clip"); return; }
        if (main is { IsPaused: true }) { main.Resume(); return; }
        double from = main is { IsPlaying: true } ? 0 : pendingTime;
        StopMain();
        var rt = Runtime;
        if (rt == null) { Log.Warning("AudioSource on '" + Name + "': Play while not in a scene"); return; }
        main = AudioSystem.For(rt).CreateVoice(clip);
        main.Volume = volume;
        main.Loop = loop;
        main.Position = from;
        pendingTime = 0;
        main.Play();
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays here.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        var rt = Runtime;
        if (rt == null) return;
        oneShots.RemoveAll(static v => v.IsFinished);
        var v = AudioSystem.For(rt).CreateVoice(oneShot);
        v.Volume = Math.Clamp(volume * volumeScale, 0f, 1f);
        v.Play();
        oneShots.Add(v);
    }

    public void Pause()
    {
        main?.Pause();
        foreach (var v in oneShots) v.Pause();
    }

    /// <summary>Continues a paused clip at the position it paused.</summary>
    public void UnPause()
    {
        main?.Resume();
        foreach (var v in oneShots) v.Resume();
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        pendingTime = 0;
        foreach (var v in oneShots) v.Stop();
        oneShots.Clear();
    }

    void StopMain()
    {
        main?.Stop();
        main = null;
    }

    protected override void OnDisable()
    {
        // A voice held while the app is in the background counts as playing: otherwise the return to the
        // foreground would resume it on a disabled source.
        pausedByDisable = IsPlaying || main is { HeldForBackground: true } || oneShots.Exists(static v => v.HeldForBackground);
        if (pausedByDisable) Pause();
    }

    protected override void OnEnable()
    {
        if (pausedByDisable) UnPause();
        pausedByDisable = false;
    }

    protected override void OnDestroy() => Stop();
}
