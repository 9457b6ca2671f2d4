using Brennik.Engine.Audio;
using Brennik.Engine.Timing;

namespace Brennik.App.App;

/// <summary>
/// The splash screen: fades in, plays its jingle and goes to the game list once the jingle has ended,
/// or at once on any button. Without a jingle it waits <see cref="holdSeconds"/>.
/// </summary>
public sealed class StartScreen : IScreen
{
    public AudioSource? sound;
    public float holdSeconds = 2.5f;

    double shownAt;
    bool leaving;

    public override void Show()
    {
        base.Show();
        leaving = false;
        shownAt = Time.SinceStart;
        sound?.Play();
        Overlay.Show(false);
    }

    protected override void Update()
    {
        if (leaving) return;
        bool done = sound?.Clip != null ? !sound.IsPlaying : Time.SinceStart - shownAt >= holdSeconds;
        if (done) Leave();
        // The hold ends on time although nothing else happens meanwhile (the window waits for events).
        else if (sound?.Clip == null) Runtime?.WakeIn(holdSeconds - (Time.SinceStart - shownAt));
    }

    public override void OnClick(string _id) => Leave();

    void Leave()
    {
        if (leaving) return;
        leaving = true;
        Game.SetNextScreen(ScreenID.tutorialSelection, true);
    }
}
