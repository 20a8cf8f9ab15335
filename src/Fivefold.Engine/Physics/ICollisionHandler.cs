namespace Fivefold.Engine.Physics;

/// <summary>
/// Implemented by components that react to solid contacts. Called after the physics step on the
/// components of both colliders' objects and of each body's object. The <see cref="Collision"/>
/// passed in is reused: read it during the call, never keep it.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision);
    void OnCollisionExit(Collision collision);
}
