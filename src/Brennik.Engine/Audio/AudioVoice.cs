namespace Brennik.Engine.Audio;

/// <summary>
/// One playing instance of a clip. The voice keeps its own position on the frame clock
/// (<see cref="Advance"/>), so timing is exact and the same whether or not a device makes the sound;
/// a backend only mirrors the commands to real output.
/// </summary>
public class AudioVoice
{
    double position;

    public AudioVoice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }

    /// <summary>Started and not paused; false again once a clip that does not loop reaches its end.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>
    /// Paused by the sound system because the app went to the background; any command from the app
    /// (pause, resume, play, stop) clears it, so the app's own pause outlasts the return to the foreground.
    /// </summary>
    internal bool HeldForBackground { get; set; }

    /// <summary>Set when the voice ended by itself (played to the end) or was stopped; owners drop it then.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Play position in seconds (0 to the clip's length).</summary>
    public double Position
    {
        get => position;
        set
        {
            position = Math.Clamp(value, 0, Clip.Length);
            OnSeek(position);
        }
    }

    /// <summary>Starts playing at <see cref="Position"/>.</summary>
    public void Play()
    {
        HeldForBackground = false;
        IsPlaying = true;
        IsPaused = false;
        IsFinished = false;
        OnPlay(position);
    }

    public void Pause()
    {
        HeldForBackground = false;
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        OnPause();
    }

    public void Resume()
    {
        HeldForBackground = false;
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        OnResume();
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        HeldForBackground = false;
        bool was = IsPlaying || IsPaused;
        IsPlaying = false;
        IsPaused = false;
        position = 0;
        IsFinished = true;
        if (was) OnStop();
    }

    /// <summary>Moves the position on by one frame's time; a clip that does not loop stops (and rewinds) at its end.</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || seconds <= 0) return;
        double length = Clip.Length;
        position += seconds;
        if (position < length) { OnAdvance(); return; }
        if (Loop && length > 0)
        {
            position %= length;
            OnAdvance();
            return;
        }
        Stop();
    }

    protected virtual void OnPlay(double from) { }
    protected virtual void OnPause() { }
    protected virtual void OnResume() { }
    protected virtual void OnStop() { }
    protected virtual void OnSeek(double to) { }
    protected virtual void OnAdvance() { }

    /// <summary>Frees what the backend holds for this voice.</summary>
    public virtual void Release() { }
}
