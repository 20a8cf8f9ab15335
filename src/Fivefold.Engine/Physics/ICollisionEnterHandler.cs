namespace Fivefold.Engine.Physics;

/// <summary>
/// Called after the physics step in which the contact started, on the components of both colliders' objects and of
/// each body's object. The <see cref="Collision"/> is reused: read it during the call, never keep it.
/// </summary>
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }
