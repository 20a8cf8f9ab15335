/*
 * Hands a component the pointer's event when it enters the object.
 */
namespace Fivefold.Engine.Input;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
