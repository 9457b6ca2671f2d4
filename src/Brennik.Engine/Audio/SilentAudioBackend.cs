namespace Brennik.Engine.Audio;

/// <summary>The backend without a sound device: voices keep exact time on the frame clock and make no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;
    public AudioVoice CreateVoice(AudioClip clip) => new(clip);
    public void Update() { }
}
