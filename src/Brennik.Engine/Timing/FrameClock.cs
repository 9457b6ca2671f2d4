namespace Brennik.Engine.Timing;

/// <summary>
/// App time as the frame loop advances it: the current frame's length, the time since start and
/// the frame count. Hosts call <see cref="Advance"/> once per frame; everything time-dependent reads it.
/// </summary>
public sealed class FrameClock
{
    int targetFrameRate = 30;

    /// <summary>Length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of app time since the start, at the beginning of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host aims at. The app uses 15, 30 and 60.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = Math.Clamp(value, 1, 240);
    }

    /// <summary>The target frame length in seconds.</summary>
    public float TargetFrameLength => 1f / targetFrameRate;

    /// <summary>
    /// Moves app time on by an idle stretch in which no frame ran (the window waited for events), so timed
    /// waits stay due at their wall-clock time while the next frame's length stays a normal one.
    /// </summary>
    public void Skip(double seconds)
    {
        if (seconds > 0) Time += seconds;
    }

    /// <summary>Begins a new frame of <paramref name="deltaSeconds"/>.</summary>
    public void Advance(float deltaSeconds)
    {
        DeltaTime = Math.Max(0, deltaSeconds);
        Time += DeltaTime;
        FrameCount++;
    }
}
