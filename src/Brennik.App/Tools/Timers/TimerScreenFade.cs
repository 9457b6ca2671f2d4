using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.Tools.Timers;

/// <summary>
/// The half-second change between a timer's screens: a black overlay darkens, the screens switch under
/// it when it is fully black, and it brightens again. While it runs the tool ignores its buttons.
/// </summary>
public sealed class TimerScreenFade
{
    /// <summary>Fade progress per second; 2 makes a change take half a second.</summary>
    public float fadeSpeed = 2;

    /// <summary>Progress, 1 down to 0; −1 while no fade runs.</summary>
    public float fadeCounter { get; private set; } = -1;

    /// <summary>The screen the running fade leads to.</summary>
    public int nextState { get; private set; }

    /// <summary>Whether a fade runs (clicks are ignored then).</summary>
    public bool IsFading => fadeCounter > 0;

    /// <summary>
    /// Begins the change to <paramref name="state"/>; <paramref name="activate"/> switches the screens
    /// (at once when <paramref name="instant"/>, else at the fade's middle).
    /// </summary>
    public void Begin(int state, bool instant, ImageView? overlay, Action<int> activate)
    {
        nextState = state;
        if (instant)
        {
            fadeCounter = -1;
            activate(state);
            Hide(overlay);
            return;
        }
        fadeCounter = 1;
        if (overlay == null) return;
        overlay.Object.SetActive(true);
        overlay.Color = new Color(0, 0, 0, 0);
    }

    /// <summary>Once per frame: moves the fade on by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime, ImageView? overlay, Action<int> activate)
    {
        if (fadeCounter <= 0) return;
        float old = fadeCounter;
        float now = old - fadeSpeed * deltaTime;
        if (now <= 0)
        {
            // Done; a frame long enough to pass the middle and the end at once still switches the screens.
            if (old > 0.5f) activate(nextState);
            fadeCounter = -1;
            Hide(overlay);
            return;
        }
        fadeCounter = now;
        float alpha;
        if (now > 0.5f) alpha = (1 - now) * 2;
        else if (old <= 0.5f) alpha = now * 2;
        else
        {
            // Crossing the middle: the screens switch under a fully black overlay.
            activate(nextState);
            alpha = 1;
        }
        if (overlay != null) overlay.Color = new Color(0, 0, 0, (int)Math.Round(Math.Clamp(alpha, 0, 1) * 255));
    }

    static void Hide(ImageView? overlay)
    {
        if (overlay == null) return;
        overlay.Color = new Color(0, 0, 0, 0);
        overlay.Object.SetActive(false);
    }
}
