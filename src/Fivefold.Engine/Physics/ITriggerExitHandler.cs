namespace Fivefold.Engine.Physics;

/// <summary>
/// Called after the physics step in which the pair stopped overlapping, with the other collider, on
/// the components of both colliders' objects and of each body's object.
/// </summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }
