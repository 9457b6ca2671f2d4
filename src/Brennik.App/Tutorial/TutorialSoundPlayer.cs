using Brennik.Engine.Audio;
using Brennik.Engine.Content;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.App.Tutorials;

/// <summary>Plays a sound once on its object's sound source; called from animation events of the tutorial's scenes.</summary>
public sealed class TutorialSoundPlayer : Component
{
    [Bindable]
    public void PlaySound(AudioClip? _clip)
    {
        if (_clip == null)
        {
            Log.Error("TutorialSoundPlayer: _clip == null");
            return;
        }
        var audio = Object?.GetComponent<AudioSource>();
        if (audio == null)
        {
            Log.Error("TutorialSoundPlayer: audio == null (" + _clip.Name + ")");
            return;
        }
        audio.PlayOneShot(_clip);
    }
}
