namespace Brennik.Engine.Ui;

// The pointer events a component can receive. The dispatcher sends each event to the first object,
// from the top-most hit upwards through its parents, that has an active, enabled component with the handler.

/// <summary>The pointer went down over this object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that went down over this object was released (anywhere).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Pressed and released over this object without becoming a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer moved onto this object (or a child).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>The pointer left this object (and its children).</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Called at the press for the object that would receive a drag (a scroll view stops its inertia here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>The press moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Each movement while dragging.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The drag ended (the pointer was released).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The mouse wheel turned over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>The object lost the keyboard focus (another object was pressed).</summary>
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>
/// A drag handler that only takes drags in some directions (a horizontal row inside a vertical list):
/// when a drag begins and the handler declines, the drag goes to the next drag handler further up.
/// </summary>
public interface IDragDirectionFilter { bool AcceptsDrag(System.Numerics.Vector2 delta); }
