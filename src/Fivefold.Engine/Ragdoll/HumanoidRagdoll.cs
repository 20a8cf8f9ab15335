using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ragdoll;

/// <summary>
/// Builds a humanoid ragdoll over an animated skeleton: one limb per bone (pelvis, spine, head,
/// upper and lower arms and legs), each a body with a capsule (a sphere for the head), joined by
/// limited joints: ball sockets at the spine, neck, shoulders and hips, hinges at elbows and knees.
/// </summary>
public static class HumanoidRagdoll
{
    // Share of the total mass, pelvis to lower legs in bone order.
    static readonly float[] MassShare = [0.2f, 0.22f, 0.08f, 0.03f, 0.02f, 0.03f, 0.02f, 0.11f, 0.06f, 0.11f, 0.06f];

    /// <summary>
    /// Creates the limbs under <paramref name="container"/> (an object that does not move, so limbs
    /// are not dragged by the character) in the skeleton's current pose, and adds them to
    /// <paramref name="master"/> in <see cref="HumanoidBone"/> order. <paramref name="character"/> gives
    /// the body's front (forward) for the bending direction of elbows and knees.
    /// Limbs do not collide with each other: the ragdoll layer is taken out of its own collisions.
    /// </summary>
    public static void Build(RagdollMaster master, IReadOnlyDictionary<HumanoidBone, Transform> bones, Transform container, Transform character, HumanoidRagdollSettings settings)
    {
        foreach (HumanoidBone b in Enum.GetValues<HumanoidBone>())
            if (!bones.ContainsKey(b)) throw new ArgumentException($"The skeleton has no {b} bone.", nameof(bones));
        if (master.Muscles.Count > 0) throw new InvalidOperationException("The ragdoll already has limbs.");
        PhysicsWorld.Of(master.Runtime).SetLayerCollision(settings.Layer, settings.Layer, false);

        Vector3 P(HumanoidBone b) => bones[b].Position;
        var forward = character.Forward;
        float hipWidth = Vector3.Distance(P(HumanoidBone.UpperLegLeft), P(HumanoidBone.UpperLegRight));
        float shoulderWidth = Vector3.Distance(P(HumanoidBone.UpperArmLeft), P(HumanoidBone.UpperArmRight));
        float total = settings.TotalMass;
        float r(float x) => MathF.Max(settings.MinRadius, x);

        Capsule(master, bones, HumanoidBone.Pelvis, -1, P(HumanoidBone.Pelvis), P(HumanoidBone.Spine), r(0.45f * hipWidth), container, forward, settings, total);

        var spine = Capsule(master, bones, HumanoidBone.Spine, 0, P(HumanoidBone.Spine), P(HumanoidBone.Head), r(0.3f * shoulderWidth), container, forward, settings, total);
        spine.SetBallSocket(P(HumanoidBone.Spine), Direction(P(HumanoidBone.Spine), P(HumanoidBone.Head)), settings.SpineSwing, -20f, 20f);

        var neckDir = Direction(P(HumanoidBone.Spine), P(HumanoidBone.Head));
        float headRadius = r(0.3f * Vector3.Distance(P(HumanoidBone.Spine), P(HumanoidBone.Head)));
        var head = Sphere(master, bones, HumanoidBone.Head, 1, P(HumanoidBone.Head) + neckDir * headRadius, headRadius, container, settings, total);
        head.SetBallSocket(P(HumanoidBone.Head), neckDir, settings.NeckSwing, -45f, 45f);

        Arm(master, bones, HumanoidBone.UpperArmLeft, HumanoidBone.LowerArmLeft, container, forward, settings, total);
        Arm(master, bones, HumanoidBone.UpperArmRight, HumanoidBone.LowerArmRight, container, forward, settings, total);
        Leg(master, bones, HumanoidBone.UpperLegLeft, HumanoidBone.LowerLegLeft, container, forward, settings, total);
        Leg(master, bones, HumanoidBone.UpperLegRight, HumanoidBone.LowerLegRight, container, forward, settings, total);
    }

    static void Arm(RagdollMaster master, IReadOnlyDictionary<HumanoidBone, Transform> bones, HumanoidBone upper, HumanoidBone lower, Transform container, Vector3 forward, HumanoidRagdollSettings s, float total)
    {
        var a = bones[upper].Position;
        var b = bones[lower].Position;
        float length = Vector3.Distance(a, b);
        var dir = Direction(a, b);
        var up = Capsule(master, bones, upper, 1, a, b, MathF.Max(s.MinRadius, 0.12f * length), container, forward, s, total);
        up.SetBallSocket(a, dir, s.ShoulderSwing, -60f, 60f);
        int upperIndex = master.Muscles.Count - 1;
        var low = Capsule(master, bones, lower, upperIndex, b, b + dir * length, MathF.Max(s.MinRadius, 0.1f * length), container, forward, s, total);
        // Positive turns about dir × forward bend the forearm toward the front.
        low.SetHinge(b, BendAxis(dir, forward, front: true), -5f, s.MaxBend);
    }

    static void Leg(RagdollMaster master, IReadOnlyDictionary<HumanoidBone, Transform> bones, HumanoidBone upper, HumanoidBone lower, Transform container, Vector3 forward, HumanoidRagdollSettings s, float total)
    {
        var a = bones[upper].Position;
        var b = bones[lower].Position;
        float length = Vector3.Distance(a, b);
        var dir = Direction(a, b);
        var up = Capsule(master, bones, upper, 0, a, b, MathF.Max(s.MinRadius, 0.14f * length), container, forward, s, total);
        up.SetBallSocket(a, dir, s.HipSwing, -30f, 30f);
        int upperIndex = master.Muscles.Count - 1;
        var low = Capsule(master, bones, lower, upperIndex, b, b + dir * length, MathF.Max(s.MinRadius, 0.11f * length), container, forward, s, total);
        // Knees bend the shin toward the back.
        low.SetHinge(b, BendAxis(dir, forward, front: false), -5f, s.MaxBend);
    }

    static Vector3 BendAxis(Vector3 dir, Vector3 forward, bool front)
    {
        var axis = Vector3.Cross(dir, forward);
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, Vector3.UnitY);
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitX;
        axis = Vector3.Normalize(axis);
        return front ? axis : -axis;
    }

    static RagdollMuscle Capsule(RagdollMaster master, IReadOnlyDictionary<HumanoidBone, Transform> bones, HumanoidBone bone, int parent, Vector3 from, Vector3 to,
        float radius, Transform container, Vector3 forward, HumanoidRagdollSettings s, float total)
    {
        var dir = Direction(from, to);
        var limb = Limb(master, bone, (from + to) * 0.5f, Frame(dir, forward), container, s);
        var capsule = limb.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Y;
        capsule.Radius = radius;
        capsule.Height = MathF.Max(2f * radius, Vector3.Distance(from, to));
        return AddMuscle(master, bones, bone, parent, limb, s, total);
    }

    static RagdollMuscle Sphere(RagdollMaster master, IReadOnlyDictionary<HumanoidBone, Transform> bones, HumanoidBone bone, int parent, Vector3 centre, float radius,
        Transform container, HumanoidRagdollSettings s, float total)
    {
        var limb = Limb(master, bone, centre, bones[bone].Rotation, container, s);
        limb.AddComponent<SphereCollider>().Radius = radius;
        return AddMuscle(master, bones, bone, parent, limb, s, total);
    }

    static SceneObject Limb(RagdollMaster master, HumanoidBone bone, Vector3 position, Quaternion rotation, Transform container, HumanoidRagdollSettings s)
    {
        var limb = master.Runtime.CreateObject(bone.ToString(), container);
        limb.Layer = s.Layer;
        limb.Transform.Position = position;
        limb.Transform.Rotation = rotation;
        return limb;
    }

    static RagdollMuscle AddMuscle(RagdollMaster master, IReadOnlyDictionary<HumanoidBone, Transform> bones, HumanoidBone bone, int parent, SceneObject limb, HumanoidRagdollSettings s, float total)
    {
        var body = limb.AddComponent<RigidBody>();
        body.Mass = MathF.Max(0.1f, MassShare[(int)bone] * total);
        body.AngularDrag = 0.5f;
        // A tumbling body is watched closely; drawn between physics steps it does not judder.
        body.Interpolate = true;
        return master.AddMuscle(new RagdollMuscle(bone.ToString(), body, bones[bone], parent));
    }

    /// <summary>A rotation whose up is <paramref name="dir"/> and whose forward is as near the body's front as possible.</summary>
    static Quaternion Frame(Vector3 dir, Vector3 forward)
    {
        var f = forward - dir * Vector3.Dot(forward, dir);
        if (f.LengthSquared() < 1e-8f) f = Vector3.Cross(dir, Vector3.UnitX);
        return Mathx.LookRotation(f, dir);
    }

    static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitY;
    }
}
