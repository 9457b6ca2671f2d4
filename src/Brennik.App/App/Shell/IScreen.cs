using Brennik.Engine.Ui;

namespace Brennik.App.App;

/// <summary>
/// Base of every full screen. The screen switch calls <see cref="Show"/> on the new screen and
/// <see cref="Close"/> on the old one; a screen reached through a faded switch fades the overlay out
/// in its own <see cref="Show"/>, after calling this default.
/// </summary>
public abstract class IScreen : IClickReciever
{
    /// <summary>The screen's identity; set where the screen is built.</summary>
    public ScreenID id;

    /// <summary>Set once <see cref="Initialize"/> has run.</summary>
    public bool initialized;

    /// <summary>The input event dispatcher whose drag threshold follows the canvas scale.</summary>
    public EventSystem? eventSystem;

    /// <summary>Initializes on first use, activates the screen and scales the drag threshold to the canvas.</summary>
    public virtual void Show()
    {
        if (!initialized) Initialize();
        Object.SetActive(true);
        var canvas = Object.GetComponent<Canvas>() ?? Object.Parent?.GetComponent<Canvas>();
        if (canvas != null && eventSystem != null)
            eventSystem.PixelDragThreshold = (int)Math.Ceiling(canvas.ScaleFactor) * 10;
    }

    public virtual void Close() => Object.SetActive(false);

    public virtual void OnFadeOut() => Object.SetActive(false);

    /// <summary>Called when the scene camera reached its target; only the tutorial uses it.</summary>
    public virtual void CamAtTarget() { }

    public virtual void Initialize() => initialized = true;
}
