using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ragdoll;

/// <summary>
/// One limb: its own scene object with a physics body, the joint to its parent limb, and the
/// animated bone it follows while pinned. The limb keeps the offset from its bone that it had when
/// it was added, and its joint is described in the limb's own frame, so copies of a ragdoll made
/// before it ever ran get their own joints when they start.
/// </summary>
[Serializable]
public sealed class RagdollMuscle
{
    [SerializeField] string name = "";
    [SerializeField] SceneObject? limb;
    [SerializeField] RigidBody? body;
    [SerializeField] Transform? target;
    [SerializeField] int parentIndex = -1;
    [SerializeField] Vector3 offsetPosition;
    [SerializeField] Quaternion offsetRotation = Quaternion.Identity;
    [SerializeField] RagdollJointKind jointKind;
    [SerializeField] Vector3 jointAnchor;
    [SerializeField] Vector3 jointAxis = Vector3.UnitY;
    [SerializeField] float swingLimit;
    [SerializeField] float minAngle;
    [SerializeField] float maxAngle;

    [NonSerialized] internal PhysicsJoint? joint;
    [NonSerialized] internal Vector3 lyingPosition;
    [NonSerialized] internal Quaternion lyingRotation = Quaternion.Identity;

    RagdollMuscle() { }

    /// <summary>
    /// A limb following <paramref name="target"/> from where the limb stands now relative to it.
    /// <paramref name="parentIndex"/> is the index of the parent limb in its master, -1 for the root.
    /// </summary>
    public RagdollMuscle(string name, RigidBody body, Transform target, int parentIndex = -1)
    {
        this.name = name;
        this.body = body;
        this.target = target;
        this.parentIndex = parentIndex;
        limb = body.SceneObject;
        var inverse = Quaternion.Inverse(target.Rotation);
        offsetRotation = Quaternion.Normalize(inverse * limb.Transform.Rotation);
        offsetPosition = Vector3.Transform(limb.Transform.Position - target.Position, inverse);
    }

    public string Name => name;
    public SceneObject SceneObject => limb!;
    public RigidBody Body => body!;

    /// <summary>The animated bone this limb follows while pinned.</summary>
    public Transform Target => target!;

    /// <summary>Index of the parent limb in the master's list; -1 for the root limb.</summary>
    public int ParentIndex => parentIndex;

    public RagdollJointKind JointKind => jointKind;

    /// <summary>The joint to the parent limb once the ragdoll has started; null before, or for the root.</summary>
    public PhysicsJoint? Joint => joint;

    /// <summary>
    /// Holds this limb to its parent at <paramref name="worldAnchor"/> turning every way: the
    /// <paramref name="worldTwistAxis"/> may swing up to <paramref name="swingDegrees"/> and twist
    /// between the two limits. Takes effect when the ragdoll starts.
    /// </summary>
    public void SetBallSocket(Vector3 worldAnchor, Vector3 worldTwistAxis, float swingDegrees, float minTwistDegrees, float maxTwistDegrees)
    {
        SetJoint(RagdollJointKind.BallSocket, worldAnchor, worldTwistAxis);
        swingLimit = swingDegrees;
        minAngle = minTwistDegrees;
        maxAngle = maxTwistDegrees;
    }

    /// <summary>Holds this limb to its parent at <paramref name="worldAnchor"/>, turning only about <paramref name="worldAxis"/> between the limits.</summary>
    public void SetHinge(Vector3 worldAnchor, Vector3 worldAxis, float minDegrees, float maxDegrees)
    {
        SetJoint(RagdollJointKind.Hinge, worldAnchor, worldAxis);
        minAngle = minDegrees;
        maxAngle = maxDegrees;
    }

    /// <summary>Where the limb belongs in the animated pose now.</summary>
    public void GetTargetPose(out Vector3 position, out Quaternion rotation)
    {
        var r = Target.Rotation;
        position = Target.Position + Vector3.Transform(offsetPosition, r);
        rotation = Quaternion.Normalize(r * offsetRotation);
    }

    internal void CreateJoint(PhysicsWorld world, RagdollMuscle? parent)
    {
        if (joint is { IsValid: true } || parent == null || jointKind == RagdollJointKind.None) return;
        var t = SceneObject.Transform;
        var anchor = t.TransformPoint(jointAnchor);
        var axis = t.TransformDirection(jointAxis);
        joint = jointKind == RagdollJointKind.Hinge
            ? world.CreateHingeJoint(Body, parent.Body, anchor, axis, minAngle, maxAngle)
            : world.CreateBallSocketJoint(Body, parent.Body, anchor, axis, swingLimit, minAngle, maxAngle);
    }

    void SetJoint(RagdollJointKind kind, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var t = SceneObject.Transform;
        jointKind = kind;
        jointAnchor = t.InverseTransformPoint(worldAnchor);
        jointAxis = Vector3.Normalize(t.InverseTransformDirection(worldAxis));
    }
}
