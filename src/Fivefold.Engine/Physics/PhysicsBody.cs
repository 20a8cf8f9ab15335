using System.Numerics;
using Fivefold.Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Fivefold.Engine.Physics;

/// <summary>
/// One Jitter body and the colliders it carries: either the compound of a <see cref="RigidBody"/>
/// or a single collider of its own (static colliders and triggers). The Jitter origin sits at the
/// centre of mass, <see cref="CenterOfMass"/> away from the object's pivot in the object's frame.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, JRigidBody jitter, Transform transform, RigidBody? owner)
    {
        World = world;
        Jitter = jitter;
        Handle = jitter.Handle;
        Transform = transform;
        Owner = owner;
        jitter.Tag = this;
    }

    public PhysicsWorld World { get; }
    public JRigidBody Jitter { get; }
    /// <summary>
    /// The handle to the Jitter body's data, kept for the life of the body: the step's hot loops
    /// reach the data through it without first reading the Jitter body object.
    /// </summary>
    public readonly JHandle<RigidBodyData> Handle;
    public Transform Transform { get; }
    public RigidBody? Owner { get; }
    /// <summary>The owner's kinematic flag, kept here so the push and pull need not read the component.</summary>
    public bool Kinematic;
    public readonly List<Collider> Colliders = new(1);
    /// <summary>How many of the colliders sit on objects below the body's own: only those can move relative to it or leave it.</summary>
    public int CollidersBelow;
    public readonly List<PhysicsJoint> Joints = new();
    public Vector3 CenterOfMass;
    public long SyncedVersion = -1;
    public Vector3 BuiltScale = Vector3.One;
    public bool Removed;
    public bool HasSolidShapes;
    public bool HasMasslessShapes;
    /// <summary>Every shape is a trigger's plain sphere about the centre of mass: nothing collides with it, and its bounds are the same at any orientation.</summary>
    public bool OnlyTriggerSpheres;
    /// <summary>Whether the owner locks any axis of motion, kept here so the push need not read the component.</summary>
    public bool Constrained;


    // A kinematic body: the transform's pose as the push last read it, at transform version
    // SyncedPoseVersion, and whether that was still its version at this step's push; the nearest
    // dynamic body above it in the hierarchy, whose pull moves it along, whether there is no other
    // above that one, and the hierarchy and body changes it was found at.
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public long SyncedPoseVersion = -1;
    public bool PoseCurrentAtPush;
    public PhysicsBody? Carrier;
    public bool CarrierIsOnly;
    public long CarrierHierarchyAt = -1, CarrierBodiesAt = -1;

    // A dynamic body: the pose its pull at step PulledAt moved it from and to.
    public long PulledAt = -1;
    public Vector3 PulledFrom, PulledTo;
    public Quaternion PulledTurn = Quaternion.Identity;

    /// <summary>Velocity the solver started the last step with; contact events report it.</summary>
    public Vector3 VelocityBeforeStep;

    Vector3 previousPosition, currentPosition;
    Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;

    public bool IsDynamic => Owner != null && !Owner.IsKinematic;
    public bool IsKinematic => Owner != null && Owner.IsKinematic;
    public bool IsAwake => Jitter.IsActive;

    public Vector3 Velocity
    {
        get => JitterMath.ToN(Jitter.Velocity);
        set { Jitter.Velocity = JitterMath.ToJ(value); WakeUp(); }
    }

    public Vector3 AngularVelocity
    {
        get => turnPlaced ? StepTurnRate(turnFrom, turnTo, turnStep) : JitterMath.ToN(Jitter.AngularVelocity);
        set
        {
            turnPlaced = false;
            Jitter.AngularVelocity = JitterMath.ToJ(value);
            WakeUp();
        }
    }

    // A kinematic body whose turn moves neither its bounds nor anything else is moved through the step
    // by its linear velocity alone and turned by the pull; its angular velocity is worked out from the
    // two orientations only when read, so it reads as if Jitter had turned it.
    bool turnPlaced;
    Quaternion turnFrom, turnTo;
    float turnStep;

    /// <summary>Whether the last push left this body's turn to the pull.</summary>
    public bool TurnPlaced => turnPlaced;

    /// <summary>The velocity that moves a body from <paramref name="from"/> to <paramref name="to"/> in <paramref name="h"/> seconds.</summary>
    public static Vector3 StepVelocity(Vector3 from, Vector3 to, float h) => (to - from) / h;

    /// <summary>The angular velocity, about world axes, that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="h"/> seconds the short way round.</summary>
    public static Vector3 StepTurnRate(Quaternion from, Quaternion to, float h)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = -delta;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        return s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / h) : Vector3.Zero;
    }

    /// <summary>Leaves the turn from <paramref name="from"/> to <paramref name="to"/> over <paramref name="h"/> seconds to the pull; Jitter's angular velocity is zero meanwhile.</summary>
    public void PlaceTurn(Quaternion from, Quaternion to, float h)
    {
        turnPlaced = true;
        turnFrom = from;
        turnTo = to;
        turnStep = h;
    }

    /// <summary>The body's angular velocity is Jitter's own again.</summary>
    public void ClearTurn() => turnPlaced = false;

    /// <summary>The worked-out angular velocity goes into Jitter's data, where a body turning dynamic or newly constrained keeps it.</summary>
    void KeepPlacedTurn()
    {
        if (!turnPlaced) return;
        var w = AngularVelocity;
        turnPlaced = false;
        Jitter.AngularVelocity = JitterMath.ToJ(w);
    }

    public Quaternion Rotation => JitterMath.ToN(Jitter.Orientation);
    public Vector3 CenterOfMassPosition => JitterMath.ToN(Jitter.Position);
    public Vector3 PivotPosition => CenterOfMassPosition - Vector3.Transform(CenterOfMass, Rotation);

    public void AddCollider(Collider c)
    {
        Colliders.Add(c);
        if (c.Transform != Transform) CollidersBelow++;
    }

    public void RemoveCollider(Collider c)
    {
        if (Colliders.Remove(c) && c.Transform != Transform) CollidersBelow--;
    }

    public void ClearColliders()
    {
        Colliders.Clear();
        CollidersBelow = 0;
    }

    public void WakeUp()
    {
        if (!Jitter.IsActive && Jitter.MotionType != MotionType.Static) Jitter.SetActivationState(true);
    }

    /// <summary>Places the Jitter body where the transform says the object is.</summary>
    public void MoveToTransform(Vector3 position, Quaternion rotation)
    {
        Jitter.Orientation = JitterMath.ToJ(rotation);
        Jitter.Position = JitterMath.ToJ(position + Vector3.Transform(CenterOfMass, rotation));
        WakeUp();
    }

    /// <summary>The object's pose from the body's pose.</summary>
    public void GetPivotPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = JitterMath.ToN(Jitter.Orientation);
        position = JitterMath.ToN(Jitter.Position) - Vector3.Transform(CenterOfMass, rotation);
    }

    public void ApplyMass()
    {
        if (Owner == null || Removed) return;
        if (HasSolidShapes && !HasMasslessShapes) Jitter.SetMassInertia(Owner.Mass);
        else
        {
            // No solid shape to take inertia from (or triangles, which have none): that of a ball of radius 0.5.
            float i = 0.1f * Owner.Mass;
            Jitter.SetMassInertia(new JSymmetricMatrix(i, 0f, 0f, i, 0f, i), Owner.Mass, false);
        }
    }

    public void ApplyMotionType()
    {
        if (Owner == null || Removed) return;
        KeepPlacedTurn();
        Kinematic = Owner.IsKinematic;
        World.bodyChanges++;
        Jitter.MotionType = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Owner.IsKinematic)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }
        // A body that stops being kinematic resumes from where its transform put it; its shapes
        // are rebuilt because a triangle mesh may only ride on a kinematic body.
        World.RebuildShapes(this);
        World.RehomeTriggersOf(Owner);
        SyncedVersion = -1;
        WakeUp();
    }

    public void ApplyConstraints()
    {
        if (Owner == null || Removed) return;
        KeepPlacedTurn();
        var c = Owner.Constraints;
        Constrained = c != RigidBodyConstraints.None;
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        Jitter.AllowedMotion = axes;
        Jitter.Velocity = JitterMath.ToJ(Owner.MaskLinear(Velocity));
        Jitter.AngularVelocity = JitterMath.ToJ(Owner.MaskAngular(AngularVelocity));
        WakeUp();
    }

    /// <summary>World inverse inertia applied to a torque: the angular acceleration it causes.</summary>
    public Vector3 ApplyInverseInertia(Vector3 torque)
    {
        var q = Jitter.Orientation;
        var local = JVector.ConjugatedTransform(JitterMath.ToJ(torque), q);
        var inv = Jitter.InverseInertia;
        var r = new JVector(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        return JitterMath.ToN(JVector.Transform(r, q));
    }

    public void RecordPose(bool shiftPrevious)
    {
        GetPivotPose(out var p, out var r);
        if (shiftPrevious) { previousPosition = currentPosition; previousRotation = currentRotation; }
        else { previousPosition = p; previousRotation = r; }
        currentPosition = p;
        currentRotation = r;
    }

    public void GetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        var time = World.Runtime.Time;
        float h = time.FixedDeltaTime;
        float alpha = h > 0f ? (float)((time.TimeAsDouble - time.FixedTimeAsDouble) / h) : 1f;
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(previousPosition, currentPosition, alpha);
        rotation = Quaternion.Slerp(previousRotation, currentRotation, alpha);
    }
}
