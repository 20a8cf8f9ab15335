namespace Fivefold.Engine.Physics;

/// <summary>
/// Called after every physics step in which the contact lasts, on the components of both colliders' objects and of
/// each body's object. The <see cref="Collision"/> is reused: read it during the call, never keep it.
/// </summary>
public interface ICollisionStayHandler { void OnCollisionStay(Collision collision); }
