namespace Fivefold.Engine.Physics;

/// <summary>
/// Called after the physics step in which the pair started to overlap, with the other collider, on
/// the components of both colliders' objects and of each body's object.
/// </summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }
