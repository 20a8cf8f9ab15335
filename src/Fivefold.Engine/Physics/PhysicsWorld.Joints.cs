/*
 * Ties a body to another body, or to the world, with Jitter constraints, and undoes that tie
 * again. A create method first has JointBodies resolve the two Jitter bodies, then checks its
 * numbers, and only then builds constraints, so a refused call logs an error, returns null and
 * leaves nothing in the world. Register wraps the finished constraints in a PhysicsJoint and
 * records it on the bodies it joins. RemoveJoint reverses those steps, and the pairs kept from
 * colliding are shared state between the two.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fivefold.Engine.Logging;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Fivefold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Filled by Register and emptied by RemoveJoint. Unlike ignoredCollisions, which holds
    /// components, its keys are made from the Jitter bodies.
    /// </summary>
    readonly HashSet<(ulong, ulong)> ignoredBodyPairs = new();

    /// <summary>
    /// Joins <paramref name="body"/> to <paramref name="connectedBody"/> (null: the world) at a
    /// world anchor, free to turn in every direction within limits: the twist axis may swing up to
    /// <paramref name="swingLimitDegrees"/> away from where it starts, and twist about itself
    /// between the two twist limits. The joined bodies do not collide unless asked to.
    /// </summary>
    public PhysicsJoint? CreateBallSocketJoint(RigidBody body, RigidBody? connectedBody, Vector3 worldAnchor, Vector3 twistAxis,
        float swingLimitDegrees = 180f, float minTwistDegrees = -180f, float maxTwistDegrees = 180f, bool collideConnected = false)
    {
        if (!JointBodies(body, connectedBody, out var b1, out var b2)) return null;
        // The bound is on the squared length, so an axis shorter than 1e-6 is refused; normalizing
        // a zero axis would put NaN into the constraints.
        if (!JitterMath.IsFinite(worldAnchor) || !JitterMath.IsFinite(twistAxis) || twistAxis.LengthSquared() < 1e-12f
            || !float.IsFinite(swingLimitDegrees) || !float.IsFinite(minTwistDegrees) || !float.IsFinite(maxTwistDegrees))
        {
            Log.Error($"Ball socket joint on '{body.SceneObject.Name}': anchor {worldAnchor} or axis {twistAxis} or limits are not usable; refused.");
            return null;
        }
        var axis = JitterMath.ToJ(Vector3.Normalize(twistAxis));
        var socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(JitterMath.ToJ(worldAnchor));
        var parts = new List<Constraint> { socket };
        ConeLimit? cone = null;
        TwistAngle? twist = null;
        // A swing of 180 degrees or more restricts nothing, so no cone is made and the joint gets
        // null. A limit of 45 gives a cone from 0 to 45, and a negative one is clamped to 0.
        if (swingLimitDegrees < 180f)
        {
            cone = world.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(swingLimitDegrees, 0f, 180f)));
            parts.Add(cone);
        }
        // One narrowed side is enough to need the constraint: -30 to 180 makes one, while the
        // defaults of -180 to 180 leave twist free.
        if (minTwistDegrees > -180f || maxTwistDegrees < 180f)
        {
            twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(minTwistDegrees, -180f, 180f), Math.Clamp(maxTwistDegrees, -180f, 180f)));
            parts.Add(twist);
        }
        return Register(body, connectedBody, parts.ToArray(), null, twist, cone, collideConnected, b1, b2);
    }

    /// <summary>
    /// Joins <paramref name="body"/> to <paramref name="connectedBody"/> (null: the world) at a
    /// world anchor so that it only turns about <paramref name="worldAxis"/>, between the two
    /// limits in degrees measured from the pose at creation.
    /// </summary>
    public PhysicsJoint? CreateHingeJoint(RigidBody body, RigidBody? connectedBody, Vector3 worldAnchor, Vector3 worldAxis,
        float minDegrees = -180f, float maxDegrees = 180f, bool collideConnected = false)
    {
        if (!JointBodies(body, connectedBody, out var b1, out var b2)) return null;
        // Equal limits pass and hold the hinge at that one angle; reversed limits are refused.
        if (!JitterMath.IsFinite(worldAnchor) || !JitterMath.IsFinite(worldAxis) || worldAxis.LengthSquared() < 1e-12f
            || !float.IsFinite(minDegrees) || !float.IsFinite(maxDegrees) || minDegrees > maxDegrees)
        {
            Log.Error($"Hinge joint on '{body.SceneObject.Name}': anchor {worldAnchor}, axis {worldAxis} or limits {minDegrees}..{maxDegrees} are not usable; refused.");
            return null;
        }
        // Limits past a half turn are cut back, so -270 to 90 becomes -180 to 90.
        var limit = AngularLimit.FromDegree(Math.Clamp(minDegrees, -180f, 180f), Math.Clamp(maxDegrees, -180f, 180f));
        var joint = new HingeJoint(world, b1, b2, JitterMath.ToJ(worldAnchor), JitterMath.ToJ(Vector3.Normalize(worldAxis)), limit, JointDrive.None);
        // RemoveJoint takes out only the constraints listed here, so one left off the list would
        // outlive the joint.
        var parts = new Constraint[] { joint.HingeAngle, joint.BallSocket };
        return Register(body, connectedBody, parts, joint.HingeAngle, null, null, collideConnected, b1, b2);
    }

    bool JointBodies(RigidBody body, RigidBody? connectedBody, [NotNullWhen(true)] out JRigidBody? b1, [NotNullWhen(true)] out JRigidBody? b2)
    {
        b1 = b2 = null;
        if (body.body == null || body.world != this || body.body.Removed)
        {
            Log.Error($"Joint on '{body.SceneObject.Name}': the body is not in this physics world; refused.");
            return false;
        }
        if (connectedBody != null && (connectedBody.body == null || connectedBody.world != this || connectedBody == body))
        {
            Log.Error($"Joint on '{body.SceneObject.Name}': the connected body '{connectedBody.SceneObject.Name}' cannot be joined; refused.");
            return false;
        }
        // A constraint needs two bodies, so Jitter's null body stands for the world. The connected
        // side is always b1 and the joint's own body b2.
        b1 = connectedBody?.body!.Jitter ?? world.NullBody;
        b2 = body.body.Jitter;
        return true;
    }

    /// <summary>
    /// Relies on JointBodies having succeeded, since it uses the inner bodies without checking them
    /// for null.
    /// </summary>
    PhysicsJoint Register(RigidBody body, RigidBody? connectedBody, Constraint[] parts, HingeAngle? hinge, TwistAngle? twist,
        ConeLimit? cone, bool collideConnected, JRigidBody b1, JRigidBody b2)
    {
        var joint = new PhysicsJoint(this, body, connectedBody, parts, hinge, twist, cone, collideConnected);
        body.body!.Joints.Add(joint);
        connectedBody?.body!.Joints.Add(joint);
        // A joint to the world has no second body to ignore. RemoveJoint passes the pair in the
        // opposite order, so PairKey must give the same key both ways.
        if (!collideConnected && connectedBody != null) ignoredBodyPairs.Add(PairKey(b1, b2));
        // A sleeping body would not respond to its new constraint until something else woke it.
        body.body.WakeUp();
        connectedBody?.body!.WakeUp();
        return joint;
    }

    internal void RemoveJoint(PhysicsJoint joint, Constraint[] parts)
    {
        // Constraints that are no longer valid are skipped, because Jitter drops a body's
        // constraints when the body itself is removed.
        foreach (var c in parts)
            if (c.IsValid) world.Remove(c);
        joint.Body.body?.Joints.Remove(joint);
        joint.ConnectedBody?.body?.Joints.Remove(joint);
        if (!joint.CollideConnected && joint.ConnectedBody?.body != null && joint.Body.body != null)
            ignoredBodyPairs.Remove(PairKey(joint.Body.body.Jitter, joint.ConnectedBody.body.Jitter));
    }
}
