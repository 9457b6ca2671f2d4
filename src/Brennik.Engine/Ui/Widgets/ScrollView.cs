using System.Numerics;
using Brennik.Engine.Logging;
using Brennik.Engine.Scene;
using Raylib_cs;

namespace Brennik.Engine.Ui;

/// <summary>
/// Moves its <see cref="Content"/> inside the <see cref="Viewport"/> (its own object unless set; give it
/// a <see cref="Mask"/> to clip): dragging past the drag threshold, the mouse wheel, inertia after a
/// drag that slows by <see cref="DecelerationRate"/> per second, and elastic or clamped ends. The
/// content moves by its anchored position. <see cref="VerticalNormalizedPosition"/> is 1 at the top and 0
/// at the bottom; content that fits the viewport stays at the top and reads 1.
/// </summary>
public class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragDirectionFilter
{
    Vector2 velocity;
    bool dragging;
    Vector2 pointerStart, contentStart;
    Vector2 previousPosition;
    Scrollbar? verticalScrollbar, horizontalScrollbar;
    bool updatingBars;

    public SceneObject? Content { get; set; }

    /// <summary>The visible area; null means this object.</summary>
    public SceneObject? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic ends take to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 120;

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            if (verticalScrollbar != null) verticalScrollbar.ValueChanged -= OnVerticalBar;
            verticalScrollbar = value;
            if (value != null) value.ValueChanged += OnVerticalBar;
        }
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            if (horizontalScrollbar != null) horizontalScrollbar.ValueChanged -= OnHorizontalBar;
            horizontalScrollbar = value;
            if (value != null) value.ValueChanged += OnHorizontalBar;
        }
    }

    /// <summary>Fires with the normalised position whenever the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>Fires with true when a drag starts and false when it ends.</summary>
    public event Action<bool>? DragChanged;

    /// <summary>Content speed in canvas units per second.</summary>
    [Transient] public Vector2 Velocity { get => velocity; set => velocity = value; }

    [Transient] public bool IsDragging => dragging;

    SceneObject ViewObject => Viewport ?? Object;

    protected internal override void OnCopied(Component original)
    {
        // The copier sets the scrollbar properties directly; re-subscribe through the setters.
        var v = verticalScrollbar; verticalScrollbar = null; VerticalScrollbar = v;
        var h = horizontalScrollbar; horizontalScrollbar = null; HorizontalScrollbar = h;
    }

    // ------------------------------------------------------------ geometry

    /// <summary>The viewport's size in canvas units.</summary>
    Vector2 ViewSize => ViewObject.Rect is { } r ? new Vector2(r.Computed.Width, r.Computed.Height) : Vector2.Zero;

    /// <summary>
    /// The content's current bounds relative to the viewport's lower left (canvas units), expanded to the
    /// viewport when smaller: horizontally around its pivot, vertically downwards from its top.
    /// </summary>
    bool ContentBounds(out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        var view = ViewObject.Rect;
        var content = Content?.Rect;
        var parent = Content?.Parent?.Rect;
        if (view == null || content == null || parent == null) return false;
        var rect = content.Resolve(parent.Computed);
        float scale = parent.Scale == 0 ? 1 : parent.Scale;
        if (scale != 1)
        {
            // Offsets count in the parent's scaled units.
            rect = new Rectangle(
                parent.Computed.X + parent.Computed.Width * content.AnchorMin.X + content.OffsetMin.X * scale,
                parent.Computed.Y + parent.Computed.Height * content.AnchorMin.Y + content.OffsetMin.Y * scale,
                rect.Width, rect.Height);
        }
        // A local position moves the content on top of its anchored position; count it too.
        var lp = Content!.LocalPosition;
        rect.X += lp.X * scale;
        rect.Y += lp.Y * scale;
        var v = view.Computed;
        min = new Vector2(rect.X - v.X, rect.Y - v.Y);
        max = min + new Vector2(rect.Width, rect.Height);
        var size = max - min;
        var viewSize = new Vector2(v.Width, v.Height);
        var pivot = content.Pivot;
        if (size.X < viewSize.X) { float e = viewSize.X - size.X; min.X -= e * pivot.X; max.X += e * (1 - pivot.X); }
        // Vertically, content shorter than the viewport is held at the top whatever its pivot, so
        // position 1 (top) is also what the user sees.
        if (size.Y < viewSize.Y) min.Y -= viewSize.Y - size.Y;
        return true;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to sit inside its limits.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted || !ContentBounds(out var min, out var max)) return offset;
        var view = ViewSize;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float minOffset = 0 - min.X, maxOffset = view.X - max.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float minOffset = 0 - min.Y, maxOffset = view.Y - max.Y;
            // The top wins, so content shorter than the viewport sits at the top.
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    Vector2 ContentPosition
    {
        get => Content?.Rect?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            var r = Content?.Rect;
            if (r == null) return;
            var old = r.AnchoredPosition;
            if (!Horizontal) value.X = old.X;
            if (!Vertical) value.Y = old.Y;
            if (Vector2.DistanceSquared(old, value) < 1e-8f) return;
            r.AnchoredPosition = value;
            Runtime?.Invalidate();
            NotifyMoved();
        }
    }

    void NotifyMoved()
    {
        UpdateScrollbars();
        try { ValueChanged?.Invoke(NormalizedPosition); }
        catch (Exception ex) { Log.Error("ScrollView '" + Name + "' listener failed: " + ex); }
    }

    // ------------------------------------------------------------ normalised position

    /// <summary>(horizontal, vertical) normalised position.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 = left edge shown, 1 = right edge; content that fits reads 0.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>1 = top shown, 0 = bottom; content that fits reads 1.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    float GetNormalized(int axis)
    {
        if (!ContentBounds(out var min, out var max)) return axis == 1 ? 1 : 0;
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? ViewSize.X : ViewSize.Y;
        float hidden = contentSize - viewSize;
        if (hidden <= 0.001f) return axis == 1 ? 1 : 0;
        float contentMin = axis == 0 ? min.X : min.Y;
        return Math.Clamp((0 - contentMin) / hidden, 0f, 1f);
    }

    void SetNormalized(float value, int axis)
    {
        if (!ContentBounds(out var min, out var max)) return;
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? ViewSize.X : ViewSize.Y;
        float hidden = contentSize - viewSize;
        if (hidden <= 0) return;
        float targetMin = 0 - Math.Clamp(value, 0f, 1f) * hidden;
        float currentMin = axis == 0 ? min.X : min.Y;
        float move = targetMin - currentMin;
        var pos = ContentPosition;
        float scale = Content?.Parent?.Rect is { Scale: > 0 } p ? p.Scale : 1;
        if (axis == 0) pos.X += move / scale; else pos.Y += move / scale;
        bool h = Horizontal, v = Vertical;
        // Setting a position programmatically works on either axis, whichever the user may drag.
        Horizontal = Vertical = true;
        ContentPosition = pos;
        Horizontal = h; Vertical = v;
        velocity = Vector2.Zero;
    }

    // Hidden mid-drag, the release goes to no one; without this the list would wait for it for good
    // and never spring back from a stretched end.
    protected override void OnDisable()
    {
        velocity = Vector2.Zero;
        if (!dragging) return;
        dragging = false;
        try { DragChanged?.Invoke(false); }
        catch (Exception ex) { Log.Error("ScrollView '" + Name + "' drag listener failed: " + ex); }
    }

    /// <summary>Stops any inertia at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ------------------------------------------------------------ input

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    /// <summary>
    /// A view that scrolls along one axis only passes drags that run mainly along the other axis to
    /// the scroll view around it (a row of tiles inside a list), when <see cref="PassCrossDrags"/>.
    /// </summary>
    public bool AcceptsDrag(Vector2 delta)
    {
        if (!PassCrossDrags || Horizontal == Vertical) return true;
        return Horizontal ? MathF.Abs(delta.X) >= MathF.Abs(delta.Y) : MathF.Abs(delta.Y) >= MathF.Abs(delta.X);
    }

    /// <summary>Whether drags across the only scrolling axis go to an outer scroll view (on by default).</summary>
    public bool PassCrossDrags { get; set; } = true;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        // The press position, so the content stays under the finger from where it went down.
        pointerStart = e.PressPosition;
        contentStart = ContentPosition;
        dragging = true;
        velocity = Vector2.Zero;
        previousPosition = contentStart;
        try { DragChanged?.Invoke(true); }
        catch (Exception ex) { Log.Error("ScrollView '" + Name + "' drag listener failed: " + ex); }
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        float scale = Content?.Parent?.Rect is { Scale: > 0 } p ? p.Scale : 1;
        var delta = (e.Position - pointerStart) / scale;
        var position = contentStart + delta;
        var offset = CalculateOffset((position - ContentPosition) * scale) / scale;
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewSize / scale;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        ContentPosition = position;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        try { DragChanged?.Invoke(false); }
        catch (Exception ex) { Log.Error("ScrollView '" + Name + "' drag listener failed: " + ex); }
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        var delta = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        if (!Vertical && Horizontal) delta = new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        velocity = Vector2.Zero;
        var position = ContentPosition + delta;
        float scale = Content?.Parent?.Rect is { Scale: > 0 } p ? p.Scale : 1;
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset((position - ContentPosition) * scale) / scale;
        ContentPosition = position;
    }

    static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    // ------------------------------------------------------------ motion

    protected internal override void LateUpdate()
    {
        if (Content?.Rect == null) return;
        float dt = Runtime?.Clock.DeltaTime ?? 0;
        if (dt <= 0) return;
        float scale = Content.Parent?.Rect is { Scale: > 0 } p ? p.Scale : 1;
        var offset = CalculateOffset(Vector2.Zero) / scale;
        var position = ContentPosition;
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !Horizontal : !Vertical) continue;
                float off = axis == 0 ? offset.X : offset.Y;
                float pos = axis == 0 ? position.X : position.Y;
                float vel = axis == 0 ? velocity.X : velocity.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref vel, Elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; velocity.X = vel; } else { position.Y = pos; velocity.Y = vel; }
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset((position - ContentPosition) * scale) / scale;
            ContentPosition = position;
        }
        if (dragging && Inertia)
        {
            var fresh = (ContentPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, Math.Clamp(dt * 10, 0f, 1f));
        }
        previousPosition = ContentPosition;
        UpdateScrollbars();
    }

    /// <summary>A critically damped spring step towards <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    void UpdateScrollbars()
    {
        if (updatingBars) return;
        updatingBars = true;
        try
        {
            if (verticalScrollbar != null && ContentBounds(out var min, out var max))
            {
                float contentSize = max.Y - min.Y;
                verticalScrollbar.Size = contentSize <= 0 ? 1 : Math.Clamp(ViewSize.Y / contentSize, 0f, 1f);
                verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
            }
            if (horizontalScrollbar != null && ContentBounds(out min, out max))
            {
                float contentSize = max.X - min.X;
                horizontalScrollbar.Size = contentSize <= 0 ? 1 : Math.Clamp(ViewSize.X / contentSize, 0f, 1f);
                horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
            }
        }
        finally { updatingBars = false; }
    }

    void OnVerticalBar(float v)
    {
        if (!updatingBars) VerticalNormalizedPosition = v;
    }

    void OnHorizontalBar(float v)
    {
        if (!updatingBars) HorizontalNormalizedPosition = v;
    }
}
