using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ragdoll;

/// <summary>
/// Owns a ragdoll's limbs (muscles) and moves their bodies every physics step: pinned limbs are
/// driven to the animated pose, by velocities in active mode or kinematically; unpinned and dead
/// limbs are left to physics. What the puppet behaviour on the same object decides (pinned,
/// unpinned, getting up) is applied here.
/// </summary>
public sealed class RagdollMaster : Component
{
    [SerializeField] List<RagdollMuscle> muscles = new();
    RagdollState state;
    RagdollPuppet? puppet;
    bool jointsMade;

    /// <summary>How pinned limbs follow the animation; unpinned limbs are always simulated.</summary>
    [field: SerializeField]
    public RagdollMode Mode { get; set; } = RagdollMode.Active;

    /// <summary>Dead makes the ragdoll limp for good: it falls and never gets up or raises an event again.</summary>
    public RagdollState State
    {
        get => state;
        set
        {
            // There is no coming back from dead.
            if (state == value || state == RagdollState.Dead) return;
            state = value;
            Puppet?.Die();
        }
    }

    /// <summary>The limbs, parents before children.</summary>
    public IReadOnlyList<RagdollMuscle> Muscles => muscles;

    public RagdollPuppet? Puppet => puppet != null && !puppet.IsDestroyed ? puppet : puppet = GetComponent<RagdollPuppet>();

    protected override void Start() => MakeJoints();

    protected override void FixedUpdate()
    {
        float h = Time.DeltaTime;
        if (h <= 0f || muscles.Count == 0) return;
        if (!jointsMade) MakeJoints();
        var p = Puppet;
        var pose = state == RagdollState.Dead ? PuppetState.Unpinned : p?.State ?? PuppetState.Pinned;
        if (state == RagdollState.Alive && p != null)
        {
            p.Advance(this, h);
            pose = p.State;
        }
        switch (pose)
        {
            case PuppetState.Pinned:
                foreach (var m in muscles)
                {
                    m.GetTargetPose(out var position, out var rotation);
                    Drive(m, position, rotation, h);
                }
                break;
            case PuppetState.GetUp:
                float w = p!.GetUpBlend;
                foreach (var m in muscles)
                {
                    m.GetTargetPose(out var position, out var rotation);
                    Drive(m, Vector3.Lerp(m.lyingPosition, position, w), Quaternion.Slerp(m.lyingRotation, rotation, w), h);
                }
                break;
            default:
                foreach (var m in muscles) MakeDynamic(m.Body);
                break;
        }
    }

    /// <summary>Adds a limb, parents before children; its joint is made when the ragdoll starts.</summary>
    public RagdollMuscle AddMuscle(RagdollMuscle muscle)
    {
        if (muscle.ParentIndex >= muscles.Count) throw new ArgumentException($"Limb '{muscle.Name}' names parent {muscle.ParentIndex}, which is not added yet.", nameof(muscle));
        muscles.Add(muscle);
        jointsMade = false;
        return muscle;
    }

    public RagdollMuscle? GetMuscle(string name)
    {
        foreach (var m in muscles)
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>Joins each limb to its parent, in the pose the limbs stand in now.</summary>
    void MakeJoints()
    {
        var world = PhysicsWorld.Of(Runtime);
        foreach (var m in muscles)
            m.CreateJoint(world, m.ParentIndex >= 0 ? muscles[m.ParentIndex] : null);
        jointsMade = true;
    }

    void Drive(RagdollMuscle m, Vector3 position, Quaternion rotation, float h)
    {
        var body = m.Body;
        if (Mode == RagdollMode.Kinematic)
        {
            if (!body.IsKinematic) body.IsKinematic = true;
            // A kinematic body follows its transform into the coming step.
            m.SceneObject.Transform.Position = position;
            m.SceneObject.Transform.Rotation = rotation;
            return;
        }
        MakeDynamic(body);
        // Velocities that reach the pose in exactly one step, so the limb still collides on its way.
        body.Velocity = (position - body.Position) / h;
        body.AngularVelocity = AngularVelocityBetween(body.Rotation, rotation, h);
    }

    static void MakeDynamic(RigidBody body)
    {
        if (!body.IsKinematic) return;
        body.IsKinematic = false;
        // A body that was kinematic may be asleep; it must fall at once.
        body.WakeUp();
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float h)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / h);
    }
}
