namespace Fivefold.Engine.Input;

/// <summary>Components that implement the pointer handler interfaces get events for their user-interface element, or (through the world picker) for their collider; a handler on a parent receives what its children do not take.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
