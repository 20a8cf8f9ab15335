using Jitter2.Dynamics.Constraints;

namespace Fivefold.Engine.Physics;

/// <summary>
/// A joint between a body and another body (or the world), made by
/// <see cref="PhysicsWorld.CreateBallSocketJoint"/> or <see cref="PhysicsWorld.CreateHingeJoint"/>.
/// It lives until <see cref="Destroy"/> or until either body leaves the world.
/// </summary>
public sealed class PhysicsJoint
{
    readonly Constraint[] parts;
    readonly HingeAngle? hinge;
    readonly TwistAngle? twist;
    readonly ConeLimit? cone;
    readonly PhysicsWorld world;
    bool enabled = true;

    internal PhysicsJoint(PhysicsWorld world, RigidBody body, RigidBody? connectedBody, Constraint[] parts,
        HingeAngle? hinge, TwistAngle? twist, ConeLimit? cone, bool collideConnected)
    {
        this.world = world;
        Body = body;
        ConnectedBody = connectedBody;
        this.parts = parts;
        this.hinge = hinge;
        this.twist = twist;
        this.cone = cone;
        CollideConnected = collideConnected;
    }

    public RigidBody Body { get; }

    /// <summary>The other body, or null when the joint holds <see cref="Body"/> to the world.</summary>
    public RigidBody? ConnectedBody { get; }

    public bool CollideConnected { get; }

    /// <summary>False once destroyed or once a body it joins has left the world.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>A disabled joint stays in place but exerts nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!IsValid) return;
            foreach (var c in parts) c.IsEnabled = value;
            Body.WakeUp();
            ConnectedBody?.WakeUp();
        }
    }

    /// <summary>Hinge: the turn about the axis from the pose it was made in, degrees. Others: 0.</summary>
    public float HingeAngle => IsValid && hinge != null ? hinge.Angle.Degree : 0f;

    /// <summary>Ball socket: the twist about the twist axis from the starting pose, degrees.</summary>
    public float TwistAngle => IsValid && twist != null ? twist.Angle.Degree : 0f;

    /// <summary>Ball socket: the swing of the twist axis away from its starting direction, degrees.</summary>
    public float SwingAngle => IsValid && cone != null ? cone.Angle.Degree : 0f;

    public void Destroy()
    {
        if (!IsValid) return;
        world.RemoveJoint(this, parts);
        Invalidate();
    }

    internal void Invalidate() => IsValid = false;
}
