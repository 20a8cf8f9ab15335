using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ik;

/// <summary>
/// One joint of a <see cref="CcdIkSolver"/> chain. With a non-zero <see cref="Axis"/> (in the
/// joint's own frame) the joint is a hinge: it turns only about that axis, between
/// <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from its rest rotation. A zero axis
/// leaves it free to turn any way.
/// </summary>
[Serializable]
public sealed class IkJoint
{
    // For copies and scene files, which fill the fields themselves.
    IkJoint() => Transform = null!;

    public IkJoint(Transform transform) => Transform = transform;

    public IkJoint(Transform transform, Vector3 axis, float minAngle, float maxAngle)
    {
        Transform = transform;
        Axis = axis;
        MinAngle = minAngle;
        MaxAngle = maxAngle;
    }

    [field: SerializeField] public Transform Transform { get; set; }
    [field: SerializeField] public Vector3 Axis { get; set; }
    [field: SerializeField] public float MinAngle { get; set; } = -180f;
    [field: SerializeField] public float MaxAngle { get; set; } = 180f;

    /// <summary>Share of each correction this joint takes, in [0, 1].</summary>
    [field: SerializeField] public float Weight { get; set; } = 1f;

    public bool IsHinge => Axis.LengthSquared() > 1e-12f;

    /// <summary>The local rotation the hinge angle is measured from; taken when the solver first runs.</summary>
    public Quaternion RestLocalRotation { get; set; } = Quaternion.Identity;

    [NonSerialized] internal bool restCaptured;
}
