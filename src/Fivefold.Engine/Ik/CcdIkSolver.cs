using System.Numerics;
using Fivefold.Engine.Mathx;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Ik;

/// <summary>
/// Bends a joint chain by cyclic coordinate descent so that <see cref="EndEffector"/> reaches
/// <see cref="Target"/>. While enabled it solves once per frame after LateUpdate; while disabled it
/// leaves the joints alone, so animation can pose them. Joints are listed root first; the end
/// effector is a descendant of the last one.
/// </summary>
public sealed class CcdIkSolver : Component
{
    readonly List<IkJoint> joints = new();
    Quaternion[] before = [];

    public IReadOnlyList<IkJoint> Joints => joints;
    public Transform? EndEffector { get; set; }
    public Transform? Target { get; set; }

    /// <summary>Most passes over the chain per solve.</summary>
    public int Iterations { get; set; } = 10;

    /// <summary>Distance (world units) at which the effector counts as arrived and the solve stops.</summary>
    public float Tolerance { get; set; } = 0.001f;

    /// <summary>Blend of the solved pose over the pose the joints had before the solve, in [0, 1].</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Passes the last solve used; 0 when it found the effector already within tolerance.</summary>
    public int LastIterations { get; private set; }

    protected override void OnEnable() => Runtime.GetOrAddSystem<IkSystem>().Register(this);

    protected override void OnDisable() => Runtime.GetSystem<IkSystem>()?.Unregister(this);

    public IkJoint AddJoint(Transform transform)
    {
        var j = new IkJoint(transform);
        joints.Add(j);
        return j;
    }

    public IkJoint AddJoint(Transform transform, Vector3 hingeAxis, float minAngle, float maxAngle)
    {
        var j = new IkJoint(transform, hingeAxis, minAngle, maxAngle);
        joints.Add(j);
        return j;
    }

    public void ClearJoints() => joints.Clear();

    /// <summary>Takes each joint's current local rotation as the rest its hinge angle is measured from.</summary>
    public void CaptureRestPose()
    {
        foreach (var j in joints)
        {
            j.RestLocalRotation = j.Transform.LocalRotation;
            j.restCaptured = true;
        }
    }

    /// <summary>Runs one solve now. The IK system calls this once per frame for each enabled solver.</summary>
    public void Solve()
    {
        LastIterations = 0;
        int n = joints.Count;
        var effector = EndEffector;
        var target = Target;
        if (n == 0 || !effector.IsAlive() || !target.IsAlive()) return;
        for (int i = 0; i < n; i++)
        {
            var j = joints[i];
            if (!j.Transform.IsAlive()) return;
            if (!j.restCaptured)
            {
                j.RestLocalRotation = j.Transform.LocalRotation;
                j.restCaptured = true;
            }
        }
        float weight = Math.Clamp(Weight, 0f, 1f);
        if (weight <= 0f) return;
        if (before.Length != n) before = new Quaternion[n];
        for (int i = 0; i < n; i++) before[i] = joints[i].Transform.LocalRotation;

        var goal = target.Position;
        float tol2 = Tolerance * Tolerance;
        int iterations = Math.Max(0, Iterations);
        for (int it = 0; it < iterations; it++)
        {
            if (Vector3.DistanceSquared(effector.Position, goal) <= tol2) break;
            LastIterations = it + 1;
            for (int i = n - 1; i >= 0; i--)
            {
                StepJoint(joints[i], effector, goal);
                if (Vector3.DistanceSquared(effector.Position, goal) <= tol2) break;
            }
        }

        if (weight < 1f)
            for (int i = 0; i < n; i++)
                joints[i].Transform.LocalRotation = Quaternion.Slerp(before[i], joints[i].Transform.LocalRotation, weight);
    }

    static void StepJoint(IkJoint joint, Transform effector, Vector3 goal)
    {
        var tr = joint.Transform;
        var pivot = tr.Position;
        var toEffector = effector.Position - pivot;
        var toGoal = goal - pivot;
        float w = Math.Clamp(joint.Weight, 0f, 1f);
        if (w <= 0f) return;

        if (!joint.IsHinge)
        {
            var turn = Mathx.Mathx.FromToRotation(toEffector, toGoal);
            if (w < 1f) turn = Quaternion.Slerp(Quaternion.Identity, turn, w);
            tr.Rotation = turn * tr.Rotation;
            return;
        }

        // A hinge only turns about its axis: compare the two directions in the plane across it.
        var localAxis = Vector3.Normalize(joint.Axis);
        var worldAxis = Vector3.Transform(localAxis, tr.Rotation);
        var e = toEffector - worldAxis * Vector3.Dot(toEffector, worldAxis);
        var g = toGoal - worldAxis * Vector3.Dot(toGoal, worldAxis);
        if (e.LengthSquared() < 1e-12f || g.LengthSquared() < 1e-12f) return;
        float delta = MathF.Atan2(Vector3.Dot(worldAxis, Vector3.Cross(e, g)), Vector3.Dot(e, g)) * Mathx.Mathx.Rad2Deg * w;

        float current = HingeAngle(joint, localAxis);
        float lo = MathF.Min(joint.MinAngle, joint.MaxAngle), hi = MathF.Max(joint.MinAngle, joint.MaxAngle);
        float next = Math.Clamp(current + delta, lo, hi);
        tr.LocalRotation = joint.RestLocalRotation * Quaternion.CreateFromAxisAngle(localAxis, next * Mathx.Mathx.Deg2Rad);
    }

    /// <summary>The joint's turn about its hinge axis from rest, in (−180°, 180°]; any other turn is dropped.</summary>
    static float HingeAngle(IkJoint joint, Vector3 localAxis)
    {
        var r = Quaternion.Inverse(joint.RestLocalRotation) * joint.Transform.LocalRotation;
        float along = r.X * localAxis.X + r.Y * localAxis.Y + r.Z * localAxis.Z;
        float a = 2f * MathF.Atan2(along, r.W) * Mathx.Mathx.Rad2Deg;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }
}
