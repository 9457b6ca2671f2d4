using Brennik.Engine.Scene;
using Brennik.Engine.Timing;
using Brennik.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Brennik.App.App;

/// <summary>
/// The tools' shared fader. It either cross-fades two widget groups (the old one vanishes over the first
/// half, the new one appears over the second) or fades a tool's white overlay image in and back out.
/// The midpoint callback (false) comes once the content is hidden, so the tool swaps it then; the end
/// callback (true) comes when the fade is over. A new fade restarts the fader; the old callback is not called.
/// Its per-frame step runs only while a fade does.
/// </summary>
public sealed class AlphaFader : Component
{
    public float counter;
    public float time;
    public WidgetGroup? fromGroup;
    public WidgetGroup? toGroup;
    public ImageView? overlay;
    public FadeDelegateGr? callback;
    public FadeDelegateOv? callbackOverlay;
    public bool wasInvisible;

    // The kind of fade that runs, kept apart from the overlay reference: a tool whose overlay image is
    // missing still gets its own callbacks, never the ones a previous cross-fade left behind.
    bool overlayMode;

    /// <summary>Whether a fade is running.</summary>
    public bool IsFading => Enabled;

    protected override void Awake() => Enabled = false;

    /// <summary>Cross-fades <paramref name="_fromGroup"/> out and <paramref name="_toGroup"/> in over <paramref name="_time"/> seconds.</summary>
    public void Fade(WidgetGroup? _fromGroup, WidgetGroup? _toGroup, float _time, FadeDelegateGr? _callback)
    {
        fromGroup = _fromGroup;
        toGroup = _toGroup;
        counter = 0;
        wasInvisible = false;
        time = _time;
        callback = _callback;
        overlay = null;
        overlayMode = false;
        Enabled = true;
    }

    /// <summary>Fades the overlay image in over the first half and out over the second half of <paramref name="_time"/>.</summary>
    public void Fade(ImageView? _overlay, float _time, FadeDelegateOv? _callbackOverlay)
    {
        callbackOverlay = _callbackOverlay;
        counter = 0;
        wasInvisible = false;
        time = _time;
        fromGroup = null;
        toGroup = null;
        overlayMode = true;
        Enabled = true;
        overlay = _overlay;
        if (overlay != null) overlay.Enabled = true;
    }

    /// <summary>Only the second half of an overlay fade: from opaque to transparent in <paramref name="_time"/> seconds.</summary>
    public void FadeOut(ImageView? _overlay, float _time, FadeDelegateOv? _callbackOverlay)
    {
        Fade(_overlay, _time, _callbackOverlay);
        counter = _time;
        time = 2 * _time;
    }

    protected override void Update()
    {
        // A fade runs frame by frame even where a step leaves the shown alpha as it was.
        Runtime?.WakeIn(0);
        counter += Time.DeltaTime;
        if (counter >= time)
        {
            // Switched off first: the end callback may start the next fade at once.
            Enabled = false;
            if (overlayMode)
            {
                SetOverlayAlpha(0);
                if (overlay != null) overlay.Enabled = false;
                callbackOverlay?.Invoke(true);
            }
            else
            {
                SetGroupAlpha(fromGroup, 0);
                SetGroupAlpha(toGroup, 1);
                callback?.Invoke(fromGroup, toGroup, true);
            }
            return;
        }

        float d = 2 * counter;
        float half = time > 0 ? d / time : 1;
        if (overlayMode)
        {
            // Up to opaque over the first half, back down to transparent over the second.
            SetOverlayAlpha(half < 1 ? half : Math.Clamp(2 - half, 0, 1));
        }
        else if (half < 1)
        {
            SetGroupAlpha(fromGroup, Math.Clamp(1 - half, 0, 1));
            SetGroupAlpha(toGroup, 0);
        }
        else
        {
            SetGroupAlpha(fromGroup, 0);
            SetGroupAlpha(toGroup, Math.Clamp(half - 1, 0, 1));
        }

        if (d >= time && !wasInvisible)
        {
            // Set first: a callback that restarts the fader must get its own midpoint.
            wasInvisible = true;
            if (overlayMode) callbackOverlay?.Invoke(false);
            else callback?.Invoke(fromGroup, toGroup, false);
        }
    }

    void SetOverlayAlpha(float a)
    {
        if (overlay == null) return;
        overlay.Color = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255));
        Runtime?.Invalidate();
    }

    void SetGroupAlpha(WidgetGroup? group, float a)
    {
        if (group == null) return;
        group.Alpha = a;
        Runtime?.Invalidate();
    }
}
