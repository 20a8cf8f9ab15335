using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ik;

/// <summary>
/// One joint of a <see cref="CcdIkSolver"/> chain. With a non-zero <see cref="Axis"/> (in the
/// joint's own frame) the joint is a hinge: it turns only about that axis, between
/// <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from its rest rotation. A zero axis
/// leaves it free to turn any way.
/// </summary>
public sealed class IkJoint
{
    public IkJoint(Transform transform) => Transform = transform;

    public IkJoint(Transform transform, Vector3 axis, float minAngle, float maxAngle)
    {
        Transform = transform;
        Axis = axis;
        MinAngle = minAngle;
        MaxAngle = maxAngle;
    }

    public Transform Transform { get; set; }
    public Vector3 Axis { get; set; }
    public float MinAngle { get; set; } = -180f;
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Share of each correction this joint takes, in [0, 1].</summary>
    public float Weight { get; set; } = 1f;

    public bool IsHinge => Axis.LengthSquared() > 1e-12f;

    /// <summary>The local rotation the hinge angle is measured from; taken when the solver first runs.</summary>
    public Quaternion RestLocalRotation { get; set; } = Quaternion.Identity;

    internal bool restCaptured;
}
