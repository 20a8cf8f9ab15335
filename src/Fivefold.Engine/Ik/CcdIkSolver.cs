using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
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
    const float StallDistance = 1e-5f;

    [SerializeField] List<IkJoint> joints = new();
    // Each joint's working pose and settings, side by side: taken from the transforms and the joint list at the start of the solve.
    JointState[] state = [];
    Vector3 effectorPosition;
    bool reportedBrokenChain;
    bool reportedNonFinite;

    public IReadOnlyList<IkJoint> Joints => joints;
    [field: SerializeField] public Transform? EndEffector { get; set; }
    [field: SerializeField] public Transform? Target { get; set; }

    /// <summary>Most passes over the chain per solve.</summary>
    [field: SerializeField] public int Iterations { get; set; } = 10;

    /// <summary>Distance (world units) at which the effector counts as arrived and the solve stops.</summary>
    [field: SerializeField] public float Tolerance { get; set; } = 0.001f;

    /// <summary>Blend of the solved pose over the pose the joints had before the solve, in [0, 1].</summary>
    [field: SerializeField] public float Weight { get; set; } = 1f;

    /// <summary>
    /// Passes the last solve used: 0 when the effector was already within tolerance; fewer than
    /// <see cref="Iterations"/> also when a pass stopped bringing it nearer (target out of reach or
    /// behind the limits).
    /// </summary>
    public int LastIterations { get; private set; }

    /// <summary>
    /// Whether the last solve was skipped: since the solve before, the chain's root and the target
    /// moved less than <see cref="Tolerance"/> and nothing else posed the joints, so solving again
    /// would move the effector by less than the tolerance.
    /// </summary>
    public bool LastSolveSkipped { get; private set; }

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

    /// <summary>Runs one solve now. The IK system calls this once per frame for each enabled solver.</summary>
    public void Solve()
    {
        LastIterations = 0;
        int n = joints.Count;
        var effector = EndEffector;
        var target = Target;
        if (n == 0 || !effector.IsAlive() || !target.IsAlive()) return;
        for (int i = 0; i < n; i++)
            if (!joints[i].Transform.IsAlive()) return;
        if (!IsChain(effector))
        {
            if (!reportedBrokenChain) Log.Warning($"IK solver on '{SceneObject.Name}': each joint must lie below the one before it and the end effector below the last.");
            reportedBrokenChain = true;
            return;
        }
        float weight = Math.Clamp(Weight, 0f, 1f);
        if (weight <= 0f) return;
        LastSolveSkipped = Unchanged(target);
        if (LastSolveSkipped) return;
        Capture(effector);

        var goal = target.Position;
        float tol2 = Tolerance * Tolerance;
        int iterations = Math.Max(0, Iterations);
        bool moved = false;
        float distance = Vector3.Distance(effectorPosition, goal);
        for (int it = 0; it < iterations; it++)
        {
            if (distance * distance <= tol2) break;
            LastIterations = it + 1;
            for (int i = n - 1; i >= 0; i--)
            {
                moved |= StepJoint(i, goal);
                if (Vector3.DistanceSquared(effectorPosition, goal) <= tol2) break;
            }
            // A pass that gains next to nothing means the chain is stretched out or held by its limits.
            float now = Vector3.Distance(effectorPosition, goal);
            if (distance - now < StallDistance) break;
            distance = now;
        }
        if (!moved) { Remember(target); return; }

        // A chain scaled beyond float range (or fed a non-finite target) solves to NaN: keep the last pose.
        for (int i = 0; i < n; i++)
        {
            var r = state[i].Rotation;
            if (float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W)) continue;
            if (!reportedNonFinite) Log.Warning($"IK solver on '{SceneObject.Name}': the solve is not finite (target {goal}); the joints keep their pose.");
            reportedNonFinite = true;
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var solved = Quaternion.Normalize(Quaternion.Inverse(ParentRotation(i)) * state[i].Rotation);
            joints[i].Transform.LocalRotation = weight < 1f ? Quaternion.Slerp(state[i].Before, solved, weight) : solved;
        }
        Remember(target);
    }

    // What the last written solve started from: the skip test compares against it.
    bool remembered;
    Vector3 rememberedRoot, rememberedTarget;
    Quaternion rememberedBase;
    Quaternion[] written = [];
    float reach;

    void Remember(Transform target)
    {
        int n = joints.Count;
        if (written.Length != n) written = new Quaternion[n];
        for (int i = 0; i < n; i++) written[i] = joints[i].Transform.LocalRotation;
        var root = joints[0].Transform;
        rememberedRoot = root.Position;
        rememberedBase = root.Parent?.Rotation ?? Quaternion.Identity;
        rememberedTarget = target.Position;
        // The farthest any point of the chain lies from its root: a turn of the base by a radians moves it at most reach × a.
        reach = Vector3.Distance(rememberedRoot, EndEffector!.Position);
        for (int i = 1; i < n; i++) reach = MathF.Max(reach, Vector3.Distance(rememberedRoot, joints[i].Transform.Position));
        remembered = true;
    }

    bool Unchanged(Transform target)
    {
        if (!remembered || written.Length != joints.Count) return false;
        float tol = Tolerance;
        var root = joints[0].Transform;
        if (Vector3.DistanceSquared(root.Position, rememberedRoot) >= tol * tol) return false;
        if (Vector3.DistanceSquared(target.Position, rememberedTarget) >= tol * tol) return false;
        var baseNow = root.Parent?.Rotation ?? Quaternion.Identity;
        float cos = MathF.Min(1f, MathF.Abs(Quaternion.Dot(baseNow, rememberedBase)));
        if (2f * MathF.Acos(cos) * reach >= tol) return false;
        for (int i = 0; i < written.Length; i++)
            if (joints[i].Transform.LocalRotation != written[i]) return false;
        return true;
    }

    bool IsChain(Transform effector)
    {
        for (int i = 1; i < joints.Count; i++)
            if (joints[i].Transform == joints[i - 1].Transform || !joints[i].Transform.IsChildOf(joints[i - 1].Transform)) return false;
        return effector != joints[^1].Transform && effector.IsChildOf(joints[^1].Transform);
    }

    // The solve works on copies of the chain's world pose: turning a joint turns everything below it
    // rigidly, so no transform is touched until the result is written back.
    void Capture(Transform effector)
    {
        int n = joints.Count;
        if (state.Length != n) state = new JointState[n];
        for (int i = 0; i < n; i++)
        {
            var j = joints[i];
            var tr = j.Transform;
            if (!j.restCaptured)
            {
                j.RestLocalRotation = tr.LocalRotation;
                j.restCaptured = true;
            }
            ref var s = ref state[i];
            s.OnHinge = false;
            s.Before = tr.LocalRotation;
            s.Position = tr.Position;
            s.Rotation = tr.Rotation;
            var parentWorld = tr.Parent?.Rotation ?? Quaternion.Identity;
            // For the root: its parent's rotation; below it: the fixed turn from the joint above to this one's parent.
            s.ParentLink = i == 0 ? parentWorld : Quaternion.Inverse(state[i - 1].Rotation) * parentWorld;
            s.Weight = Math.Clamp(j.Weight, 0f, 1f);
            s.IsHinge = j.IsHinge;
            if (!s.IsHinge) continue;
            s.Axis = Vector3.Normalize(j.Axis);
            s.Min = MathF.Min(j.MinAngle, j.MaxAngle);
            s.Max = MathF.Max(j.MinAngle, j.MaxAngle);
            s.Rest = j.RestLocalRotation;
            s.RestInverse = Quaternion.Inverse(s.Rest);
            s.Angle = HingeAngle(s.RestInverse, Quaternion.Inverse(ParentRotation(i)) * s.Rotation, s.Axis);
        }
        effectorPosition = effector.Position;
    }

    struct JointState
    {
        public Vector3 Position;
        public Quaternion Rotation, ParentLink, Before;
        public Vector3 Axis;
        public float Weight, Min, Max;
        /// <summary>The hinge's angle from rest: measured once per solve, then kept as each step sets it.</summary>
        public float Angle;
        public Quaternion Rest, RestInverse;
        public bool IsHinge;
        /// <summary>Whether a step of this solve has set the joint onto its hinge, dropping any other turn it was posed with.</summary>
        public bool OnHinge;
    }

    Quaternion ParentRotation(int i) => i == 0 ? state[0].ParentLink : state[i - 1].Rotation * state[i].ParentLink;

    bool StepJoint(int index, Vector3 goal)
    {
        ref var joint = ref state[index];
        float w = joint.Weight;
        if (w <= 0f) return false;
        var pivot = joint.Position;
        var toEffector = effectorPosition - pivot;
        var toGoal = goal - pivot;
        Quaternion turn;
        float angle = joint.Angle;

        if (!joint.IsHinge)
        {
            turn = Mathx.FromToRotation(toEffector, toGoal);
            if (w < 1f) turn = Quaternion.Slerp(Quaternion.Identity, turn, w);
        }
        else
        {
            // A hinge only turns about its axis: compare the two directions in the plane across it.
            var localAxis = joint.Axis;
            var worldAxis = Vector3.Transform(localAxis, joint.Rotation);
            var e = toEffector - worldAxis * Vector3.Dot(toEffector, worldAxis);
            var g = toGoal - worldAxis * Vector3.Dot(toGoal, worldAxis);
            if (e.LengthSquared() < 1e-12f || g.LengthSquared() < 1e-12f) return false;
            float y = Vector3.Dot(worldAxis, Vector3.Cross(e, g)), x = Vector3.Dot(e, g);
            float delta = MathF.Atan2(y, x) * Mathx.Rad2Deg * w;

            // Turns of the joints above carry this one along, so its angle from rest stays what its own last step made it.
            float free = joint.Angle + delta;
            angle = Math.Clamp(free, joint.Min, joint.Max);
            // Once the joint sits on its hinge, a full, unclamped step is the turn about its world axis
            // that takes one direction onto the other: its half-angle comes from their cosine and sine.
            float cosHalf = 0f, r = MathF.Sqrt(x * x + y * y);
            if (joint.OnHinge && w == 1f && angle == free) cosHalf = MathF.Sqrt(MathF.Max(0f, 0.5f + 0.5f * x / r));
            if (cosHalf > 0.01f)
                turn = new Quaternion(worldAxis * (0.5f * y / r / cosHalf), cosHalf);
            else
            {
                var solvedWorld = ParentRotation(index) * joint.Rest * Quaternion.CreateFromAxisAngle(localAxis, angle * Mathx.Deg2Rad);
                turn = Quaternion.Normalize(solvedWorld * Quaternion.Inverse(joint.Rotation));
            }
        }
        if (turn == Quaternion.Identity) return false;
        joint.Angle = angle;
        joint.OnHinge = true;

        for (int k = index; k < state.Length; k++)
        {
            state[k].Rotation = Quaternion.Normalize(turn * state[k].Rotation);
            if (k > index) state[k].Position = pivot + Vector3.Transform(state[k].Position - pivot, turn);
        }
        effectorPosition = pivot + Vector3.Transform(effectorPosition - pivot, turn);
        return true;
    }

    /// <summary>The joint's turn about its hinge axis from rest, in (−180°, 180°]; any other turn is dropped.</summary>
    static float HingeAngle(Quaternion restInverse, Quaternion local, Vector3 localAxis)
    {
        var r = restInverse * local;
        float along = r.X * localAxis.X + r.Y * localAxis.Y + r.Z * localAxis.Z;
        float a = 2f * MathF.Atan2(along, r.W) * Mathx.Rad2Deg;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }
}
