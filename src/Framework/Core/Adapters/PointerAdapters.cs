/*
 * Turns the event system's pointer interfaces into callback fields, so code that is not a
 * component can react to the pointer on an object. The interfaces a class implements decide which
 * events it can receive, and each handler passes its record to the matching field at once, on the
 * caller's stack. An unset field makes the event a no-op, and an exception from a callback goes
 * back to the event system.
 */
using Platform.Input;
using Platform.Scene;

namespace Framework.Core;

// Pointer relays. Each passes the event system's record through untouched; disabling the component stops
// the relay (the event system skips disabled handlers).

public sealed class PointerClickAdapter : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// A plain delegate field: assigning replaces earlier subscribers, while += adds to them.
    /// </summary>
    public Action<PointerEventData>? onPointerClick;

    public void OnPointerClick(PointerEventData eventData) => onPointerClick?.Invoke(eventData);
}

public sealed class PointerDragAdapter : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onDrag;
    public Action<PointerEventData>? onEndDrag;

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);
}

/// <summary>
/// Disabling this between a press and its release leaves onPointerUp uncalled, so a callback must
/// not count on the pair being complete.
/// </summary>
public sealed class PointerDownUpAdapter : Behaviour, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler
{
    public Action<PointerEventData>? onPointerDown;
    public Action<PointerEventData>? onPointerMove;
    public Action<PointerEventData>? onPointerUp;

    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(eventData);

    public void OnPointerMove(PointerEventData eventData) => onPointerMove?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(eventData);
}

public sealed class PointerEnterExitAdapter : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Action<PointerEventData>? onPointerEnter;
    public Action<PointerEventData>? onPointerExit;

    public void OnPointerEnter(PointerEventData eventData) => onPointerEnter?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onPointerExit?.Invoke(eventData);
}

/// <summary>
/// Takes the same two interfaces as PointerEnterExitAdapter but has its own fields, so callbacks
/// set on one are not run by the other.
/// </summary>
public sealed class PointerEventAdapter : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Action<PointerEventData>? onEnter;
    public Action<PointerEventData>? onExit;

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(eventData);
}
