using Fivefold.Engine.Scene;

namespace Fivefold.Game.Hand;

/// <summary>
/// Placed beside a collider so contact code can get from the touched collider to the entity it
/// belongs to. It has no behaviour of its own.
/// </summary>
public class EntityCollisionHandler : Component
{
    public EntityBrain? brain;
}
