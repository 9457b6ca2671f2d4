namespace Brennik.Engine.Audio;

/// <summary>Makes voices for clips. The silent backend's voices only keep time; the device's also make sound.</summary>
public interface IAudioBackend
{
    /// <summary>True when nothing is heard (no device, headless runs, tests).</summary>
    bool IsSilent { get; }

    AudioVoice CreateVoice(AudioClip clip);

    /// <summary>Called once per frame after the voices advanced (streaming backends refill buffers here).</summary>
    void Update();
}
