/*
 * Hands a component the pointer's event when it leaves the object.
 */
namespace Fivefold.Engine.Input;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
