using System.Runtime.CompilerServices;
using Brennik.Engine.Hosting;
using Brennik.Engine.Logging;
using Raylib_cs;

namespace Brennik.Engine.Audio;

/// <summary>
/// The sound service of one runtime: picks a backend the first time something plays (the device when a
/// window is open and a device exists, else the silent backend) and advances every voice once per frame,
/// before the per-frame steps, by the frame's length. A voice started in frame N has moved on by the length
/// of frame N+1 when frame N+1's steps run. While the app is in the background every voice is paused.
/// </summary>
public sealed class AudioSystem
{
    static readonly ConditionalWeakTable<Runtime, AudioSystem> systems = new();
    readonly Runtime runtime;
    readonly List<AudioVoice> voices = new();
    IAudioBackend? backend;

    AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddBeforeUpdate(AdvanceVoices);
        runtime.BackgroundChanged += OnBackground;
    }

    readonly List<AudioVoice> pausedForBackground = new();

    /// <summary>Sound stops while the app is in the background and continues where it was when it comes back.</summary>
    void OnBackground(bool background)
    {
        if (background)
        {
            foreach (var v in voices)
                if (v.IsPlaying) { v.Pause(); v.HeldForBackground = true; pausedForBackground.Add(v); }
        }
        else
        {
            // A voice the app paused (or stopped) meanwhile, in its own background hooks, stays as the app left it.
            foreach (var v in pausedForBackground) if (v.HeldForBackground && !v.IsFinished) v.Resume();
            pausedForBackground.Clear();
        }
    }

    /// <summary>When set, new runtimes use this backend instead of choosing one (tests, benchmarks).</summary>
    public static Func<IAudioBackend>? BackendOverride { get; set; }

    /// <summary>The sound service of <paramref name="runtime"/>, made on first use.</summary>
    public static AudioSystem For(Runtime runtime) => systems.GetValue(runtime, static rt => new AudioSystem(rt));

    public IAudioBackend Backend => backend ??= ChooseBackend();

    /// <summary>Voices that play or are paused now.</summary>
    public int ActiveVoices => voices.Count;

    static IAudioBackend ChooseBackend()
    {
        if (BackendOverride != null) return BackendOverride();
        bool window;
        try { window = Raylib.IsWindowReady(); }
        catch (DllNotFoundException) { window = false; }
        if (!window) return new SilentAudioBackend();
        return (IAudioBackend?)RaylibAudioBackend.TryOpen() ?? new SilentAudioBackend();
    }

    /// <summary>Makes a voice for <paramref name="clip"/> that this system advances until it finishes.</summary>
    public AudioVoice CreateVoice(AudioClip clip)
    {
        AudioVoice voice;
        try { voice = Backend.CreateVoice(clip); }
        catch (Exception ex)
        {
            Log.Error("Audio: cannot play '" + clip.Name + "': " + ex.Message);
            voice = new AudioVoice(clip);
        }
        voices.Add(voice);
        return voice;
    }

    void AdvanceVoices()
    {
        double dt = runtime.Clock.DeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            v.Advance(dt);
            if (v.IsFinished)
            {
                v.Release();
                voices.RemoveAt(i);
            }
            // A playing voice is advanced (and its end seen) frame by frame, so the window keeps running frames.
            else if (v.IsPlaying) runtime.WakeIn(0);
        }
        // Sound alone changes nothing on screen; whatever shows its progress asks for its own redraws.
        backend?.Update();
    }
}
