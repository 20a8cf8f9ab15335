namespace Fivefold.Engine.Physics;

/// <summary>
/// Implemented by components that react to trigger overlaps. Called after the physics step with
/// the other collider of the pair, on the components of both colliders' objects and of each
/// body's object.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}
