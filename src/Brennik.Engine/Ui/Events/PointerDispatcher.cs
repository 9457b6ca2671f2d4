using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// Turns the frame's pointer input into events for the top-most hit: enter and exit as the pointer
/// moves, down at the press, begin-drag once the press has moved the drag threshold (the press is then
/// cancelled with an up event if a different object takes the drag, so a scroll view's button does not
/// click), drag while moving, and at the release up, click (released over the pressed object without
/// a drag) and end-drag. The wheel goes to the scroll handler under the pointer. Runs before the
/// per-frame steps, against the layout of the previous frame (what the user saw).
/// </summary>
internal sealed class PointerDispatcher
{
    readonly UiRuntime ui;
    readonly List<SceneObject> hoverChain = new();
    readonly List<SceneObject> newChain = new();
    Vector2 pressScreen, lastScreen;
    SceneObject? hovered;

    public PointerDispatcher(UiRuntime ui) => this.ui = ui;

    public PointerEventData Data { get; } = new();

    public void Dispatch()
    {
        var input = ui.Runtime.Input;
        if (ui.Canvases.Count == 0) return;
        var screen = input.PointerPosition;
        var hit = UiRaycaster.Raycast(ui, screen, out var canvas);
        canvas ??= ui.Canvases[^1];
        float scale = canvas.ScaleFactor;
        var d = Data;
        d.ScaleFactor = scale;
        d.ScreenPosition = screen;
        d.Position = canvas.ScreenToCanvas(screen);
        d.PointerCurrentRaycast = hit;
        d.Used = false;

        UpdateHover(hit);

        if (input.PointerPressed) Press(hit, screen);
        else if (input.PointerDown && (d.PointerPress != null || d.PointerDrag != null)) Move(screen, scale);

        if (input.PointerReleased) Release(hit, screen, scale);

        if (input.WheelDelta != 0 && hit != null)
        {
            d.ScrollDelta = input.WheelDelta;
            d.Used = false;
            Send<IScrollHandler>(FindHandler<IScrollHandler>(hit), static (h, e) => h.OnScroll(e));
            d.ScrollDelta = 0;
        }
        lastScreen = screen;
    }

    void Press(SceneObject? hit, Vector2 screen)
    {
        var d = Data;
        d.PressPosition = d.Position;
        d.Delta = Vector2.Zero;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.PointerPressRaycast = hit;
        pressScreen = screen;
        lastScreen = screen;
        if (hit == null)
        {
            ui.SetSelected(null);
            d.PointerPress = null;
            d.PointerDrag = null;
            return;
        }
        var press = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        if (ui.Selected != null && ui.Selected != press) ui.SetSelected(null);
        Send<IPointerDownHandler>(FindHandler<IPointerDownHandler>(hit), static (h, e) => h.OnPointerDown(e));
        d.PointerPress = press;
        d.PointerDrag = FindHandler<IDragHandler>(hit);
        if (d.PointerDrag != null)
            Send<IInitializePotentialDragHandler>(d.PointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    void Move(Vector2 screen, float scale)
    {
        var d = Data;
        var deltaPx = screen - lastScreen;
        d.Delta = new Vector2(deltaPx.X / scale, -deltaPx.Y / scale);
        if (d.PointerDrag != null && !d.Dragging)
        {
            float threshold = ui.DragThreshold;
            if ((screen - pressScreen).LengthSquared() >= threshold * threshold)
            {
                d.Used = false;
                // Begin-drag and the first drag event carry the whole movement since the press, so
                // content dragged from then on stays under the finger.
                var sincePress = screen - pressScreen;
                d.Delta = new Vector2(sincePress.X / scale, -sincePress.Y / scale);
                d.PointerDrag = FirstAccepting(d.PointerDrag, d.Delta);
                Send<IBeginDragHandler>(d.PointerDrag, static (h, e) => h.OnBeginDrag(e));
                d.Dragging = true;
                if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
                {
                    Send<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
                    d.PointerPress = null;
                }
                d.EligibleForClick = false;
            }
        }
        if (d.Dragging && d.PointerDrag != null && d.Delta != Vector2.Zero)
        {
            d.Used = false;
            Send<IDragHandler>(d.PointerDrag, static (h, e) => h.OnDrag(e));
        }
    }

    void Release(SceneObject? hit, Vector2 screen, float scale)
    {
        var d = Data;
        if (screen != lastScreen && (d.PointerPress != null || d.PointerDrag != null)) Move(screen, scale);
        d.Used = false;
        var press = d.PointerPress;
        if (press != null) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        var clickTarget = hit != null ? FindHandler<IPointerClickHandler>(hit) : null;
        if (press != null && press == clickTarget && d.EligibleForClick)
        {
            d.ClickCount++;
            Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && d.PointerDrag != null)
            Send<IEndDragHandler>(d.PointerDrag, static (h, e) => h.OnEndDrag(e));
        d.PointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
    }

    void UpdateHover(SceneObject? hit)
    {
        if (hit == hovered) return;
        newChain.Clear();
        for (var o = hit; o != null; o = o.Parent) newChain.Add(o);
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (!newChain.Contains(o) && !o.IsDestroyed) SendAll<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var o = newChain[i];
            if (!hoverChain.Contains(o)) SendAll<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
        }
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
        hovered = hit;
    }

    /// <summary>The drag handler from <paramref name="start"/> upwards that accepts a drag in this direction (the first one if none declines).</summary>
    static SceneObject FirstAccepting(SceneObject start, Vector2 delta)
    {
        for (var o = start; o != null; o = FindHandler<IDragHandler>(o.Parent))
        {
            bool declined = false;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDragDirectionFilter f && comps[i].IsActiveAndEnabled && !f.AcceptsDrag(delta)) { declined = true; break; }
            if (!declined) return o;
        }
        return start;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an active, enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    void Send<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target != null) SendAll(target, call);
    }

    void SendAll<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, Data); }
            catch (Exception ex) { Logging.Log.Error(comps[i].GetType().Name + " on '" + target.Name + "' failed in " + typeof(T).Name + ": " + ex); }
        }
    }
}
