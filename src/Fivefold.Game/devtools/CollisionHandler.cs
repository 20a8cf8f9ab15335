/*
 * Routes each contact callback into one of two walks, over collisions or over triggers, once type
 * matches the callback's 2D or 3D family. A walk tests an entry with Passes, lets Pick choose the
 * list for the phase, and invokes it before testing the next entry. Nothing is remembered between
 * contacts, so a change to type or to an entry counts from the next callback.
 */
using Fivefold.Engine.Events;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Devtools;

/// <summary>
/// Turns this object's physics contacts into event lists bound in scene data. Each list is walked in
/// order and the walk stops at the first disabled entry or the first whose tag does not match, so an
/// entry can shield the ones after it. The 2D entry points serve a 2D contact source; the 3D physics
/// never calls them.
/// </summary>
public sealed class CollisionHandler : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    enum Phase { Enter, Stay, Exit }

    public PhysicType type;
    public List<collisionHandler> collisions = new();
    public List<triggerHandler> triggers = new();

    public void OnCollisionEnter(Collision collision) { if (type == PhysicType.Physic_3D) WalkCollisions(collision.SceneObject, Phase.Enter); }
    public void OnCollisionStay(Collision collision) { if (type == PhysicType.Physic_3D) WalkCollisions(collision.SceneObject, Phase.Stay); }
    public void OnCollisionExit(Collision collision) { if (type == PhysicType.Physic_3D) WalkCollisions(collision.SceneObject, Phase.Exit); }
    public void OnTriggerEnter(Collider other) { if (type == PhysicType.Physic_3D) WalkTriggers(other.SceneObject, Phase.Enter); }
    public void OnTriggerStay(Collider other) { if (type == PhysicType.Physic_3D) WalkTriggers(other.SceneObject, Phase.Stay); }
    public void OnTriggerExit(Collider other) { if (type == PhysicType.Physic_3D) WalkTriggers(other.SceneObject, Phase.Exit); }

    public void OnCollisionEnter2D(SceneObject other) { if (type == PhysicType.Physic_2D) WalkCollisions(other, Phase.Enter); }
    public void OnCollisionStay2D(SceneObject other) { if (type == PhysicType.Physic_2D) WalkCollisions(other, Phase.Stay); }
    public void OnCollisionExit2D(SceneObject other) { if (type == PhysicType.Physic_2D) WalkCollisions(other, Phase.Exit); }
    public void OnTriggerEnter2D(SceneObject other) { if (type == PhysicType.Physic_2D) WalkTriggers(other, Phase.Enter); }
    public void OnTriggerStay2D(SceneObject other) { if (type == PhysicType.Physic_2D) WalkTriggers(other, Phase.Stay); }
    public void OnTriggerExit2D(SceneObject other) { if (type == PhysicType.Physic_2D) WalkTriggers(other, Phase.Exit); }

    void WalkCollisions(SceneObject other, Phase phase)
    {
        // Count is read on every pass, so a bound action may resize the list mid-walk; if entry 0
        // removes itself, the old entry 1 slides to index 0 and is skipped.
        for (int i = 0; i < collisions.Count; i++)
        {
            var entry = collisions[i];
            // Returns rather than continues: with entries tagged A, B, A and an object tagged A,
            // only the first fires. A null entry ends the walk too.
            if (entry == null || !Passes(entry.disable, entry.otherTransformTag, other)) return;
            // An entry that passes but has no list for this phase does nothing, and the walk goes
            // on.
            Pick(phase, entry.onCollisionEnter, entry.onCollisionStay, entry.onCollisionExit)?.Invoke();
        }
    }

    void WalkTriggers(SceneObject other, Phase phase)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var entry = triggers[i];
            // Shielding stays within this list; a blocking entry in collisions has no effect here.
            if (entry == null || !Passes(entry.disable, entry.otherTransformTag, other)) return;
            Pick(phase, entry.onTriggerEnter, entry.onTriggerStay, entry.onTriggerExit)?.Invoke();
        }
    }

    /// <summary>
    /// A null or empty tag accepts any object and skips CompareTag.
    /// </summary>
    static bool Passes(bool disable, string? tag, SceneObject other) =>
        !disable && (string.IsNullOrEmpty(tag) || other.CompareTag(tag));

    /// <summary>
    /// Exit is the fallback arm, so a new Phase member would pick the exit list until given its
    /// own.
    /// </summary>
    static EventList? Pick(Phase phase, EventList? enter, EventList? stay, EventList? exit) => phase switch
    {
        Phase.Enter => enter,
        Phase.Stay => stay,
        _ => exit,
    };
}
