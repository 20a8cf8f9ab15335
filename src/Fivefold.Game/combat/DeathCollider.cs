using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// A fatal volume under the level: a living entity that falls in dies, things that are removed on a
/// fall (balls) are removed. Drawn in the editor's view of the level, invisible in play.
/// </summary>
public sealed class DeathCollider : Component, ITriggerEnterHandler
{
    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        // A ball is never treated as an entity, whatever else it carries.
        var fallen = other.GetComponent<IDestroyOnFall>();
        if (fallen != null)
        {
            fallen.DestroyOnFall();
            return;
        }
        var brain = other.GetComponent<EntityCollisionHandler>()?.brain;
        if (brain != null && !brain.isDead) brain.Die(Vector3.Zero);
    }
}
