using Brennik.Engine.Audio;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The atmosphere loop of a timer on two sound sources that take turns: a new loop starts at full
/// volume on the free source while the old one fades out over <see cref="fadeTime"/> seconds and is
/// then stopped. Without both sources it does nothing.
/// </summary>
public sealed class LoopPlayer
{
    /// <summary>Length of a loop change in seconds.</summary>
    public const float fadeTime = 0.6f;

    /// <summary>Index of the source playing the current loop, −1 for none.</summary>
    public int curSource { get; private set; } = -1;

    /// <summary>Index of the source being faded out, −1 for none.</summary>
    public int oldSource { get; private set; } = -1;

    /// <summary>Seconds left of the running change.</summary>
    public float fadeCounterSound { get; private set; }

    /// <summary>The level a loop plays at: 1, or 0 while the tool is muted (the fade-out scales from it).</summary>
    public float volume = 1;

    /// <summary>Whether a change is fading the old loop out.</summary>
    public bool IsChanging => oldSource >= 0;

    /// <summary>The source of the current loop, or null.</summary>
    public AudioSource? Current(AudioSource?[]? sources) => Get(sources, curSource);

    /// <summary>Starts <paramref name="clip"/> looping on the other source and fades the current one out.</summary>
    public void Play(AudioSource?[]? sources, AudioClip? clip, bool setVolume = true)
    {
        var s0 = Get(sources, 0);
        var s1 = Get(sources, 1);
        if (s0 == null || s1 == null) return;
        // A change still running is cut short: its source stops now.
        Get(sources, oldSource)?.Stop();
        oldSource = curSource;
        fadeCounterSound = fadeTime;
        curSource = curSource == 0 ? 1 : 0;
        var next = curSource == 0 ? s0 : s1;
        next.Stop();
        next.Clip = clip;
        if (setVolume) next.Volume = volume;
        next.Loop = true;
        next.Time = 0;
        if (clip != null) next.Play();
    }

    /// <summary>Once per frame: fades the old loop out linearly and stops it when the change is over.</summary>
    public void Step(AudioSource?[]? sources, float deltaTime)
    {
        if (fadeCounterSound <= 0 || oldSource < 0) return;
        fadeCounterSound -= deltaTime;
        var old = Get(sources, oldSource);
        if (fadeCounterSound <= 0)
        {
            old?.Stop();
            oldSource = -1;
            return;
        }
        if (old != null) old.Volume = volume * fadeCounterSound / fadeTime;
    }

    /// <summary>
    /// Whether the current loop is sounding and within one change's length of its clip's end. A paused
    /// loop is not: starting it afresh on the other source would make a paused timer audible again.
    /// </summary>
    public bool NearEnd(AudioSource?[]? sources)
    {
        var cur = Current(sources);
        return cur?.Clip != null && cur.IsPlaying && !cur.IsPaused && cur.Clip.Length < cur.Time + fadeTime;
    }

    /// <summary>Stops the current loop (the tool is left, or the timer pauses).</summary>
    public void StopCurrent(AudioSource?[]? sources) => Current(sources)?.Stop();

    /// <summary>Stops every source.</summary>
    public static void StopAll(AudioSource?[]? sources)
    {
        if (sources == null) return;
        foreach (var s in sources) s?.Stop();
    }

    static AudioSource? Get(AudioSource?[]? sources, int index) =>
        sources != null && index >= 0 && index < sources.Length ? sources[index] : null;
}
