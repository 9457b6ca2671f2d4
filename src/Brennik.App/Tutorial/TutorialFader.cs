using Brennik.App.App;
using Brennik.Engine.Scene;
using Brennik.Engine.Timing;

namespace Brennik.App.Tutorials;

/// <summary>
/// The cross-fade between two sub-screens of the player: the old one's elements fade out, the callback
/// hears true (the player swaps the visible sub-screens there), the new one's fade in, the callback hears
/// false. Each half lasts <see cref="fadeTime"/>. A new fade restarts from the beginning.
/// </summary>
public sealed class TutorialFader : Component
{
    public enum State { undef = 0, fadeOutOld = 1, fadeInNew = 2 }

    public float fadeTime = 0.5f;
    [Transient] public State state;
    [Transient] public float alpha = 1f;
    [Transient] public float fadeSpeed = 2f;
    [Transient] public DelegateOverlayFadeDone? callback;
    [Transient] public TutorialScreen? screenStart;
    [Transient] public TutorialScreen? screenTarget;

    public static TutorialFader? instance;

    protected override void Awake()
    {
        fadeSpeed = 1f / Math.Max(fadeTime, 1e-4f);
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a cross-fade; without a fader the callback hears both halves at once, so no switch is lost.</summary>
    public static void StartFade(TutorialScreen? _screenStart, TutorialScreen? _screenTarget, DelegateOverlayFadeDone? _callback)
    {
        var f = instance;
        if (f == null || f.IsDestroyed)
        {
            Brennik.Engine.Logging.Log.Error("TutorialFader.StartFade: no fader");
            _callback?.Invoke(true);
            _callback?.Invoke(false);
            return;
        }
        f.screenStart = _screenStart;
        f.screenTarget = _screenTarget;
        f.callback = _callback;
        f.state = State.fadeOutOld;
        f.alpha = 1f;
        _screenTarget?.SetElementsAlpha(0f);
    }

    protected override void Update()
    {
        if (state == State.undef) return;
        float dt = Time.DeltaTime;
        if (state == State.fadeOutOld)
        {
            alpha -= fadeSpeed * dt;
            screenStart?.SetElementsAlpha(Math.Max(alpha, 0f));
            if (alpha > 0f) return;
            alpha = 0f;
            // The phase moves on before the call: the callback may start the next fade.
            state = State.fadeInNew;
            callback?.Invoke(true);
            return;
        }
        alpha += fadeSpeed * dt;
        screenTarget?.SetElementsAlpha(Math.Min(alpha, 1f));
        if (alpha < 1f) return;
        alpha = 1f;
        state = State.undef;
        var cb = callback;
        callback = null;
        cb?.Invoke(false);
    }

    internal static void ResetStatics() => instance = null;
}
