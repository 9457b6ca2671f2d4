using System.Numerics;
using Brennik.Engine.Scene;

namespace Brennik.Engine.Ui;

/// <summary>
/// What a pointer event handler is told. One instance per pointer is reused for every event, so keep
/// no reference to it past the call. Positions are in canvas units (y up) of the canvas that was hit;
/// <see cref="ScreenPosition"/> is in window pixels (origin top left).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 for the primary touch (the left mouse button), 1 for the second touch.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press, canvas units (y up).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Canvas units per window pixel are 1 / this.</summary>
    public float ScaleFactor { get; internal set; } = 1;

    /// <summary>Wheel movement for scroll events (positive: scroll up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that received the press (after bubbling), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The top-most object hit under the pointer now.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The top-most object hit when the press began.</summary>
    public SceneObject? PointerPressRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Set by a handler to stop further handling of this event (and to keep a drag from beginning in begin-drag).</summary>
    public bool Used { get; set; }

    /// <summary>Whether the press may still become a click.</summary>
    public bool EligibleForClick { get; internal set; }

    public int ClickCount { get; internal set; }
}
