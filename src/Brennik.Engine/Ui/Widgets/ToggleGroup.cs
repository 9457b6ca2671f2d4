using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Radio behaviour for the toggles that name it as their group: turning one on turns the others off.
/// Without <see cref="AllowSwitchOff"/> one stays on (the first registered is switched on if none is).
/// </summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group, in registration order.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Register(Toggle t)
    {
        if (toggles.Contains(t)) return;
        toggles.Add(t);
        if (t.IsOn) NotifyOn(t);
        else EnsureOne();
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    void EnsureOne()
    {
        if (AllowSwitchOff || toggles.Count == 0 || ActiveToggle != null) return;
        toggles[0].IsOn = true;
    }

    /// <summary>Turns every toggle off (allowed even without switching off; the next click selects again).</summary>
    public void SetAllTogglesOff()
    {
        foreach (var t in toggles.ToArray()) t.SetIsOnWithoutNotify(false);
    }
}
