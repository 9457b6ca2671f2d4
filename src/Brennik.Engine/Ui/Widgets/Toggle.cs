using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// An on/off widget: a click flips <see cref="IsOn"/> (in a <see cref="ToggleGroup"/> that does not
/// allow switching off, clicking the one that is on keeps it on). The <see cref="Checkmark"/> object is
/// active exactly while on. <see cref="ValueChanged"/> fires on every change, also when code sets it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on (a check mark, a filled dot).</summary>
    public SceneObject? Checkmark { get; set; }

    /// <summary>The radio group this toggle belongs to, if any.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled) group?.Register(this);
        }
    }

    /// <summary>Receives <c>OnClick(Id)</c> after a click changed the state (optional).</summary>
    public IButtonReceiver? Receiver { get; set; }
    public string Id { get; set; } = "";

    /// <summary>The new state after each change; code listeners, not saved.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state without telling listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowState();
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    protected override void Start() => ShowState();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (isOn && group != null && !group.AllowSwitchOff) return;
        Set(!isOn, notify: true);
        if (Receiver != null)
        {
            try { Receiver.OnClick(Id); }
            catch (Exception ex) { Log.Error("Toggle '" + Name + "' receiver failed: " + ex); }
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (value) group?.NotifyOn(this);
        ShowState();
        Runtime?.Invalidate();
        if (notify)
        {
            try { ValueChanged?.Invoke(value); }
            catch (Exception ex) { Log.Error("Toggle '" + Name + "' listener failed: " + ex); }
        }
    }

    void ShowState()
    {
        if (Checkmark != null && Checkmark.ActiveSelf != isOn) Checkmark.SetActive(isOn);
    }
}
