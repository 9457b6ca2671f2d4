using System.Numerics;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// A bar with a handle: <see cref="Value"/> 0–1 (for a vertical bar 1 = top, as a scroll view's
/// position), <see cref="Size"/> the handle's share of the bar. Dragging the handle or pressing the
/// track moves the value; a linked scroll view follows.
/// </summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    float value, size = 0.2f;
    float grabOffset;

    public bool Vertical { get; set; } = true;

    /// <summary>The handle object, placed by anchors inside the bar (its own offsets are kept).</summary>
    public SceneObject? Handle { get; set; }

    public float Value { get => value; set => Set(value, true); }

    public float Size
    {
        get => size;
        set { value = Math.Clamp(value, 0.02f, 1f); if (size != value) { size = value; Show(); Runtime?.Invalidate(); } }
    }

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected override void Start() => Show();

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (v == value) return;
        value = v;
        Show();
        Runtime?.Invalidate();
        if (!notify) return;
        try { ValueChanged?.Invoke(v); }
        catch (Exception ex) { Log.Error("Scrollbar '" + Name + "' listener failed: " + ex); }
    }

    void Show()
    {
        if (Handle?.Rect is not { } h) return;
        float start = value * (1 - size);
        if (Vertical) { h.AnchorMin = new Vector2(0, start); h.AnchorMax = new Vector2(1, start + size); }
        else { h.AnchorMin = new Vector2(start, 0); h.AnchorMax = new Vector2(start + size, 1); }
    }

    float Along(Vector2 p)
    {
        var c = Object.Rect!.Computed;
        return Vertical ? (c.Height <= 0 ? 0 : (p.Y - c.Y) / c.Height) : (c.Width <= 0 ? 0 : (p.X - c.X) / c.Width);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || Object.Rect == null) return;
        float at = Along(e.Position);
        float start = value * (1 - size);
        // On the handle: remember where it was grabbed; on the track: jump so the handle centres there.
        grabOffset = at >= start && at <= start + size ? at - start : size / 2;
        MoveTo(at);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable() && Object.Rect != null) MoveTo(Along(e.Position));
    }

    void MoveTo(float at)
    {
        if (size >= 1) return;
        Value = (at - grabOffset) / (1 - size);
    }
}
