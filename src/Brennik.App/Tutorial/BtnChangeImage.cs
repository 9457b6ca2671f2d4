/*
 * Swaps the icon each frame when it disagrees with the sound source, so a changeImage toggle that
 * contradicts the source lasts only where Update returns early.
 */
using Brennik.Engine.Audio;
using Brennik.Engine.Rendering.Textures;
using Brennik.Engine.Scene;
using Brennik.Engine.Ui;

namespace Brennik.App.Tutorials;

/// <summary>A play/pause icon that follows a sound source: pause while it plays, play while it does not.</summary>
public sealed class BtnChangeImage : Component
{
    public const string ObjectName = "pause_play";

    public Sprite? pause;
    public Sprite? play;
    public AudioSource? spSource;

    protected override void Update()
    {
        if (Object?.Name != ObjectName || spSource == null) return;
        var image = Object.GetComponent<ImageView>();
        if (image == null) return;
        bool playing = spSource.IsPlaying;
        // Only the opposite icon is replaced; a third sprite stays untouched.
        if (playing && image.Sprite == play) image.Sprite = pause;
        else if (!playing && image.Sprite == pause) image.Sprite = play;
    }

    public void changeImage()
    {
        var image = Object?.GetComponent<ImageView>();
        if (image == null) return;
        // Any sprite other than play, not just pause, turns into play first.
        image.Sprite = image.Sprite != play ? play : pause;
    }
}
