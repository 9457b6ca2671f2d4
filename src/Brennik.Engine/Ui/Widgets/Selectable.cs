using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// The base of widgets the user operates (button, toggle, slider, input field, drop-down): whether it
/// reacts (<see cref="Interactable"/> and every widget group above), hover and press state, and the tint
/// of its <see cref="TargetGraphic"/> (the graphic on its own object unless set) for each state.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true;
    bool pressed, hovered;

    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; RefreshTint(); } }
    }

    /// <summary>The graphic that shows the state; null means the first graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorTint Colors { get; set; } = ColorTint.Default;

    /// <summary>Interactable here and allowed by the widget groups above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && WidgetGroup.AllowsInteraction(Object);

    [Transient] public bool IsPressed => pressed;
    [Transient] public bool IsHovered => hovered;

    protected Graphic? Target => TargetGraphic ?? Object?.GetComponent<Graphic>();

    protected override void OnEnable() => RefreshTint();

    protected override void OnDisable()
    {
        pressed = false;
        hovered = false;
        RefreshTint();
    }

    protected internal override void Update() => RefreshTint();

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    protected void RefreshTint()
    {
        var g = Target;
        if (g == null) return;
        var c = Colors;
        g.Tint = !IsInteractable() ? c.Disabled : pressed ? c.Pressed : hovered ? c.Highlighted : c.Normal;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        hovered = true;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        RefreshTint();
    }
}
