/*
 * Relays each pointer callback straight to its own event list, keeping no state between calls and
 * dropping the event data, so the bound actions get no pointer position or button from here.
 */
using Fivefold.Engine.Events;
using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Devtools;

/// <summary>Turns the pointer's events on this object's collider (or user-interface graphic) into event lists bound in scene data.</summary>
public sealed class ClickHandler : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerOverHandler, IPointerDragHandler, IPointerExitHandler
{
    /// <summary>
    /// A list left null makes its callback do nothing, so an object needs only the lists it uses.
    /// </summary>
    public EventList? onMouseUpAsButton;
    public EventList? onMouseDown;
    public EventList? onMouseUp;
    public EventList? onMouseEnter;
    public EventList? onMouseOver;
    public EventList? onMouseDrag;
    public EventList? onMouseExit;

    /// <summary>
    /// Click and release feed separate lists, so an action bound to both runs once for each
    /// callback.
    /// </summary>
    public void OnPointerClick(PointerEventData e) => onMouseUpAsButton?.Invoke();
    public void OnPointerDown(PointerEventData e) => onMouseDown?.Invoke();
    public void OnPointerUp(PointerEventData e) => onMouseUp?.Invoke();
    public void OnPointerEnter(PointerEventData e) => onMouseEnter?.Invoke();
    public void OnPointerOver(PointerEventData e) => onMouseOver?.Invoke();
    public void OnPointerDrag(PointerEventData e) => onMouseDrag?.Invoke();
    public void OnPointerExit(PointerEventData e) => onMouseExit?.Invoke();
}
