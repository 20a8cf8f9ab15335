using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

/// <summary>
/// A simulated body. The colliders on its object and on its children (down to the next body)
/// form one compound shape. A dynamic body writes its pose to its transform after every physics
/// step; moving the transform from game code teleports it. A kinematic body follows its transform
/// (and so its parents) and pushes dynamic bodies it meets.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool interpolate;
    RigidBodyConstraints constraints;
    Vector3 velocity;
    Vector3 angularVelocity;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingAngularAcceleration;
    internal PhysicsBody? body;
    internal PhysicsWorld? world;

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).AddBody(this);

    protected override void OnDisable()
    {
        if (body != null)
        {
            velocity = body.Velocity;
            angularVelocity = body.AngularVelocity;
        }
        world?.RemoveBody(this);
    }

    /// <summary>Mass in kilograms; must be positive and finite.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Refuse($"mass {value} must be positive and finite"); return; }
            mass = value;
            body?.ApplyMass();
        }
    }

    /// <summary>Linear drag: each physics step the velocity is multiplied by max(0, 1 − h × drag).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Refuse($"drag {value} must be zero or more"); return; }
            drag = value;
        }
    }

    /// <summary>Angular drag, applied to the angular velocity like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Refuse($"angular drag {value} must be zero or more"); return; }
            angularDrag = value;
        }
    }

    /// <summary>Whether the world's gravity accelerates this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            body?.WakeUp();
        }
    }

    /// <summary>A kinematic body ignores forces, gravity and contacts and follows its transform instead.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            body?.ApplyMotionType();
        }
    }

    /// <summary>Locks of motion along and about the world axes.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value & RigidBodyConstraints.FreezeAll;
            body?.ApplyConstraints();
        }
    }

    /// <summary>When set, <see cref="GetDrawPose"/> blends the last two physics poses for smooth drawing.</summary>
    public bool Interpolate
    {
        get => interpolate;
        set
        {
            if (interpolate == value) return;
            interpolate = value;
            // Blend from where the body is now, not from poses recorded long ago.
            if (value) body?.RecordPose(false);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity : velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse($"velocity {value} is not finite"); return; }
            value = MaskLinear(value);
            if (body != null) body.Velocity = value;
            else velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity : angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse($"angular velocity {value} is not finite"); return; }
            value = MaskAngular(value);
            if (body != null) body.AngularVelocity = value;
            else angularVelocity = value;
        }
    }

    /// <summary>The pose of the body's object as the simulation holds it (the transform's after a step).</summary>
    public Vector3 Position => body != null ? body.PivotPosition : Transform.Position;

    public Quaternion Rotation => body != null ? body.Rotation : Transform.Rotation;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => body != null ? body.CenterOfMassPosition : Transform.Position;

    public bool IsSleeping => body != null && !body.IsAwake;

    public void WakeUp() => body?.WakeUp();

    /// <summary>
    /// Applies a force. Force and Acceleration act over the next physics step; Impulse and
    /// VelocityChange change <see cref="Velocity"/> at once. Kinematic bodies ignore all four.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) { Refuse($"force {force} is not finite"); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        body?.WakeUp();
    }

    /// <summary>
    /// Applies a torque about world axes. Torque (Force) and Acceleration act over the next step;
    /// Impulse and VelocityChange change <see cref="AngularVelocity"/> at once.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque)) { Refuse($"torque {torque} is not finite"); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularAcceleration += body != null ? body.ApplyInverseInertia(torque) : torque / mass; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += body != null ? body.ApplyInverseInertia(torque) : torque / mass; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        body?.WakeUp();
    }

    /// <summary>A force applied at a world point: the force on the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(position)) { Refuse($"force position {position} is not finite"); return; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// The pose to draw this body's object at: with <see cref="Interpolate"/>, a blend of the
    /// last two physics poses by how far the frame clock has run past the last step; otherwise
    /// (and when game code has moved the object since the last step) the transform's pose.
    /// Never changes the simulation.
    /// </summary>
    public void GetDrawPose(out Vector3 position, out Quaternion rotation)
    {
        if (!InterpolatesDrawing) { position = Transform.Position; rotation = Transform.Rotation; return; }
        body!.GetInterpolatedPose(out position, out rotation);
    }

    internal bool InterpolatesDrawing => interpolate && body != null && !isKinematic && !body.Removed && body.SyncedVersion == Transform.Version;

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) v.X = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) v.Y = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) v.Z = 0f;
        return v;
    }

    void Refuse(string problem) => Log.Error($"RigidBody on '{SceneObject.Name}': {problem}; refused.");
}
