namespace Motorix.UI;

// Handlers are looked up from the hit object towards the root: the first object with a handler of
// the kind gets the event, so a press on a button's label reaches the button.

/// <summary>The pointer went down on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The press that went down here was released (wherever the pointer is now).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Down and up on this object without moving past the drag threshold.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer moved past the drag threshold after a press here.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Each frame the pointer moves during a drag that began here.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The drag that began here ended (release).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The wheel turned over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// A drag handler that follows the pointer from its first movement (sliders, scrollbars) instead
/// of waiting for the drag threshold; a click on it still needs the threshold not to be passed.
/// </summary>
public interface IImmediateDragHandler : IDragHandler { }
