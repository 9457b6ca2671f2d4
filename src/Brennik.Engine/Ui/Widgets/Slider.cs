/*
 * Turns a press or drag into a number and shows it by moving anchors. Pointer handlers pass the
 * position to SetFromPointer, which converts it to a share of the rectangle and assigns
 * NormalizedValue; that goes through Value into Set. Set alone handles clamping, rounding,
 * storing, redrawing and notifying, and ShowValue derives the anchors from the stored value.
 */
using System.Numerics;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> chosen by pressing or dragging
/// along the slider's rectangle (left to right, or bottom to top when <see cref="Vertical"/>). The
/// <see cref="FillRect"/> object is stretched to the value and the <see cref="HandleRect"/> object placed at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float value, minValue, maxValue = 1;

    /// <summary>
    /// Moving a bound re-clamps the value and may notify. From the defaults, MinValue = 5 gives 1
    /// (range 1 to 5), then MaxValue = 10 gives 5.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get; set; }
    public bool Vertical { get; set; }

    /// <summary>
    /// Assigning either object does not place it; Start or the next Set does.
    /// </summary>
    public SceneObject? FillRect { get; set; }
    public SceneObject? HandleRect { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>0–1 along the slider.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they give 0. Reversed bounds work: 7 between 10
        // and 0 gives 0.3.
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected override void Start() => ShowValue();

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Midpoints round to the even number, so 2.5 becomes 2.
        if (WholeNumbers) v = MathF.Round(v);
        // An unchanged value can still need new anchors, because a bound may have moved.
        if (v == value) { ShowValue(); return; }
        value = v;
        ShowValue();
        Runtime?.Invalidate();
        if (!notify) return;
        // The value is already stored, so a throwing listener is logged without undoing it.
        try { ValueChanged?.Invoke(v); }
        catch (Exception ex) { Log.Error("Slider '" + Name + "' listener failed: " + ex); }
    }

    void ShowValue()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect?.Rect is { } f)
        {
            f.AnchorMin = Vector2.Zero;
            f.AnchorMax = axis == 0 ? new Vector2(n, 1) : new Vector2(1, n);
        }
        if (HandleRect?.Rect is { } h)
        {
            if (axis == 0) { h.AnchorMin = new Vector2(n, 0); h.AnchorMax = new Vector2(n, 1); }
            else { h.AnchorMin = new Vector2(0, n); h.AnchorMax = new Vector2(1, n); }
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 canvasPoint)
    {
        var r = Object.Rect;
        if (r == null) return;
        var c = r.Computed;
        float n = Vertical
            ? (c.Height <= 0 ? 0 : (canvasPoint.Y - c.Y) / c.Height)
            : (c.Width <= 0 ? 0 : (canvasPoint.X - c.X) / c.Width);
        // The setter clamps, so dragging past an end stays at that end.
        NormalizedValue = n;
    }
}
