using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Game.Foundations;
using static Fivefold.Game.Hand.Hand_Data;

namespace Fivefold.Game.Hand;

// Grounding: every physics step the hand finds the surface ahead of or under the palm, turns its up
// axis toward that surface's normal and pulls itself into it with a gravity of its own.
public partial class Hand_Brain
{
    // A fixed step, not the measured one, so the alignment rate does not depend on the physics rate.
    const float AlignStep = 0.02f;
    const float GravityFactor = 0.0981f;
    const float GroundPointRaise = 0.05f;

    RaycastHit hitInfo;
    RaycastHit groundHit;
    readonly Collider?[] footingChecks = new Collider?[FootingSlots];
    Vector3 slerpNormal = Vector3.UnitY;
    Quaternion targetRotation = Quaternion.Identity;

    /// <summary>
    /// The ground ahead or, failing that, below the palm. The forward query wins: a walkable wall
    /// ahead becomes the ground. Nothing found gives the not-grounded record, never none. The
    /// record is the hand's own, refilled by every check.
    /// </summary>
    public GroundData GroundCheck()
    {
        var g = groundRecord;
        RayType type;
        if (forwardRay.CastRay(out hitInfo, walkableLayer, QueryTriggerInteraction.Ignore)) type = RayType.ForwardRay;
        else if (downRay.CastRay(out hitInfo, walkableLayer, QueryTriggerInteraction.Ignore)) type = RayType.DownRay;
        else
        {
            g.isGrounded = false;
            g.groundPoint = Transform.Position;
            g.groundNormal = Vector3.UnitY;
            g.groundObjectForward = Vector3.UnitZ;
            g.distanceToGround = float.PositiveInfinity;
            g.rayType = RayType.None;
            return g;
        }

        g.isGrounded = true;
        g.groundPoint = hitInfo.Point;
        g.groundNormal = hitInfo.Normal;
        g.groundObjectForward = hitInfo.Collider!.Transform.Forward;
        g.distanceToGround = Vector3.Distance(GetColliderCenter(), hitInfo.Point) - GetColliderRadius();
        g.rayType = type;
        return g;
    }

    /// <summary>Turns the hand's up axis toward the ground normal and pulls the hand into the surface.</summary>
    public void GroundHand()
    {
        if (currentHandState is Hand_State.Transition or Hand_State.Swing or Hand_State.Died) return;

        var t = Transform;
        // All the smoothing is here; the heading does not drift because the right axis is reused.
        slerpNormal = Mathx.Slerp(t.Up, groundData.groundNormal, normalAdjustSpeed * AlignStep);
        var right = Mathx.ProjectOnPlane(t.Right, slerpNormal);
        targetRotation = GetLookRotation(right, slerpNormal);
        bool locked = handMovement != null && handMovement.movementLockedOnSpecialAnimation;
        if (!locked && !isDead && Mathx.Angle(t.Rotation, targetRotation) > float.Epsilon)
            t.Rotation = targetRotation;

        // Not grounded, the normal is world up and the gap infinite: ordinary downward gravity.
        if (groundData.distanceToGround > gravityOffDistance)
            rb.AddForce(groundData.groundNormal * (gravityMultiplier * -GravityFactor * GetScale()), ForceMode.Force);
    }

    /// <summary>
    /// The rotation whose forward is right × up and whose up is <paramref name="up"/>; the identity
    /// when either is zero or the two are parallel.
    /// </summary>
    public static Quaternion GetLookRotation(Vector3 right, Vector3 up)
    {
        if (right.LengthSquared() < 1e-10f || up.LengthSquared() < 1e-10f) return Quaternion.Identity;
        float angle = Mathx.Angle(right, up);
        if (angle == 0f || MathF.Abs(angle - 180f) <= 0.01f) return Quaternion.Identity;
        return Mathx.LookRotation(Vector3.Cross(right, up), up);
    }

    /// <summary>
    /// Whether the palm has solid footing: something under it that is not a melee weapon, not
    /// enemy-tagged and not part of an entity.
    /// </summary>
    public bool IsGroundedOnSomething()
    {
        var direction = downRay.GetDirection();
        var physics = PhysicsWorld.Of(Runtime);
        var origin = downRay.GetOrigin();
        var dir = Mathx.Normalize(direction);
        float radius = downRay.GetRadius(), length = direction.Length();
        // Walking, the footing is nearly always walkable ground: a sweep over those layers alone,
        // without triggers, finds it at a fraction of the cost. It sees a subset of what the full
        // sweep sees, so a footing it finds is one the full sweep would find; only when it finds
        // none does the answer depend on the other layers and triggers.
        // Only which colliders it touches matters, not where, so the sweep need not find the points.
        int fast = physics.SphereCastCollidersNonAlloc(origin, radius, dir, footingChecks, length,
            WalkableMask() & ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction.Ignore);
        isGrounded = AnyFooting(fast);
        if (isGrounded) return true;
        int all = physics.SphereCastCollidersNonAlloc(origin, radius, dir, footingChecks, length,
            ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction.UseGlobal);
        isGrounded = AnyFooting(all);
        return isGrounded;
    }

    /// <summary>Whether any of the first <paramref name="count"/> colliders the sweep touched is footing (not a weapon, an enemy or part of an entity).</summary>
    bool AnyFooting(int count)
    {
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            var c = footingChecks[i];
            // Dropped as read, so the buffer keeps no destroyed collider alive.
            footingChecks[i] = null;
            if (found || c == null || IsWeapon(c) || IsEnemy(c)) continue;
            // The sweep starts inside the palm: the hand's own body is never its footing.
            if (c.GetComponent<EntityCollisionHandler>() != null || c.AttachedRigidBody == rb) continue;
            found = true;
        }
        return found;
    }

    /// <summary>The walkable ground straight below the hand at any depth, or none.</summary>
    public GroundData? FindGround()
    {
        if (!PhysicsWorld.Of(Runtime).Raycast(Transform.Position, -Vector3.UnitY, out groundHit, float.PositiveInfinity,
                WalkableMask(), QueryTriggerInteraction.UseGlobal))
            return null;
        // Unlike the ground check, the collider radius is not subtracted.
        return new GroundData(true, groundHit.Point + Vector3.UnitY * GroundPointRaise, groundHit.Normal,
            groundHit.Collider!.Transform.Forward, Vector3.Distance(GetColliderCenter(), groundHit.Point), RayType.DownRay);
    }

    // With debug drawing on, both ground queries show: the down query green, the forward query blue.
    void DrawGroundQueries()
    {
        var render = Runtime.GetSystem<RenderWorld>();
        if (render == null || !render.DebugDrawingEnabled) return;
        downRay.draw(Color.Green);
        forwardRay.draw(Color.Blue);
    }

    static GroundData NotGrounded(Vector3 handPosition) =>
        new(false, handPosition, Vector3.UnitY, Vector3.UnitZ, float.PositiveInfinity, RayType.None);

    LayerMask WalkableMask() => layers != null ? layers.walkableMask : walkableLayer;

    bool IsWeapon(Collider c) => layers != null ? layers.IsWeapon(c) : c.CompareTag(LayersMaskHandler.WeaponTag);

    bool IsEnemy(Collider c) => layers != null ? layers.IsEnemy(c) : c.CompareTag(LayersMaskHandler.EnemyTag);
}
