using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Brennik.Engine.Timing;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.App;

/// <summary>
/// The one black overlay in front of every screen. A faded screen switch fades it to opaque, swaps the
/// screens behind it and the new screen fades it out. The on-callback runs on the per-frame step after
/// the overlay became opaque, so the opaque frame is drawn before the screens change; a completed
/// fade-out drops a pending on-callback.
/// </summary>
public sealed class Overlay : Component
{
    /// <summary>Seconds for a full fade between transparent and opaque.</summary>
    public float fadeTime = 0.6f;

    /// <summary>The full-screen image; the component's own object's image when not set.</summary>
    public ImageView? image;

    bool showing;
    float currentAlpha;
    public float fadeSpeed;
    public DelegateOverlayFadeDone? callbackOn;
    public DelegateOverlayFadeDone? callbackOff;
    public bool fadedOut;

    public static Overlay? instance;

    /// <summary>The direction of the fade: true = towards opaque.</summary>
    public bool show => showing;

    /// <summary>The current opacity, 0 to 1.</summary>
    public float alpha => currentAlpha;

    ImageView? Img => image ??= Object?.GetComponent<ImageView>();

    /// <summary>Makes this the overlay and starts it at <paramref name="_alpha"/> (the app starts at 1, behind black).</summary>
    public void Init(float _alpha)
    {
        fadeSpeed = 1f / Math.Max(fadeTime, 1e-4f);
        instance = this;
        SetColor(0);
        Object.SetActive(true);
        showing = _alpha > 0;
        currentAlpha = Math.Clamp(_alpha, 0, 1);
        // Opaque black at the start alpha; a fully transparent overlay would only swallow input.
        SetColor(currentAlpha);
        if (currentAlpha <= 0) Object.SetActive(false);
    }

    public static void Show(bool _show) => Show(_show, null);

    public static void Show(bool _show, DelegateOverlayFadeDone? _callback) =>
        Show(_show, instance?.currentAlpha ?? 0, _callback);

    public static void Show(bool _show, float _alphaStart, DelegateOverlayFadeDone? _callback)
    {
        var o = instance;
        if (o == null || o.Object == null || o.Object.IsDestroyed)
        {
            // Without an overlay nothing would ever report the fade; report it at once so switches still happen.
            Log.Error("Overlay.Show: no overlay");
            _callback?.Invoke(_show);
            return;
        }
        o.showing = _show;
        o.currentAlpha = _alphaStart;
        // A fade-out from a given opacity needs the per-frame step as much as a fade-in does; on a hidden
        // overlay it would otherwise never finish and its callback would never come.
        if (_show || _alphaStart > 0) o.Object.SetActive(true);
        if (_show) o.callbackOn = _callback;
        else o.callbackOff = _callback;
        o.SetColor(Math.Clamp(_alphaStart, 0, 1));
        o.CheckFadeFinished();
    }

    protected override void Update()
    {
        if (fadedOut)
        {
            // Cleared before the call: the callback may ask for the next fade, which must not be lost.
            var cb = callbackOn;
            callbackOn = null;
            fadedOut = false;
            cb?.Invoke(true);
            return;
        }
        float dt = Time.DeltaTime;
        if (showing && currentAlpha < 1) currentAlpha += fadeSpeed * dt;
        else if (!showing && currentAlpha > 0) currentAlpha -= fadeSpeed * dt;
        else return;
        SetColor(Math.Clamp(currentAlpha, 0, 1));
        CheckFadeFinished();
    }

    /// <summary>Ends a fade that reached its end; answers whether it did.</summary>
    public bool CheckFadeFinished()
    {
        if (showing)
        {
            if (currentAlpha < 1) return false;
            currentAlpha = 1;
            fadedOut = true;
            return true;
        }
        if (currentAlpha > 0) return false;
        currentAlpha = 0;
        SetColor(0);
        Object.SetActive(false);
        var off = callbackOff;
        callbackOff = null;
        // The fade-out drops the pending on-callback, and with it the opaque moment still to be
        // reported: left set, it would end the next fade-in on its first step, before anything is hidden.
        callbackOn = null;
        fadedOut = false;
        off?.Invoke(false);
        return true;
    }

    void SetColor(float a)
    {
        var img = Img;
        if (img == null) return;
        var c = new Color((byte)0, (byte)0, (byte)0, (byte)MathF.Round(a * 255));
        if (img.Color.A != c.A || img.Color.R != 0 || img.Color.G != 0 || img.Color.B != 0)
        {
            img.Color = c;
            Runtime?.Invalidate();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
