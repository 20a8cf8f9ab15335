/*
 * Gives tests a component that turns pointer callbacks into short words, so a whole gesture can be
 * compared with one expected list. The event data is ignored: the list tells which callbacks came
 * and in what order, not where the pointer was.
 */
using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Input;

/// <summary>Writes down every pointer event its object receives, in order.</summary>
sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDragHandler
{
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDrag(PointerEventData e) => Events.Add("drag");
}
