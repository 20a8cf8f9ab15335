namespace Fivefold.Engine.Physics;

/// <summary>
/// Called after every physics step in which the pair still overlaps, with the other collider, on
/// the components of both colliders' objects and of each body's object.
/// </summary>
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }
