namespace Fivefold.Engine.Input;

/// <summary>Every frame the pointer is over the object.</summary>
public interface IPointerOverHandler { void OnPointerOver(PointerEventData e); }
