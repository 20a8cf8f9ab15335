namespace Fivefold.Engine.Input;

/// <summary>Sent to the object the press began on, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
