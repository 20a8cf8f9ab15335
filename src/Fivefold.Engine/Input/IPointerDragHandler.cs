namespace Fivefold.Engine.Input;

/// <summary>Every frame while the pointer that pressed on the object is held.</summary>
public interface IPointerDragHandler { void OnPointerDrag(PointerEventData e); }
