using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Fivefold.Engine.Scene;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body that jumps farther than this in one step is teleported, not swept.</summary>
    const float KinematicTeleportDistance = 2f;

    /// <summary>
    /// One physics step of <paramref name="h"/> seconds. The frame loop calls it through
    /// <see cref="FixedStep"/>; tests and tools may call it directly.
    /// </summary>
    public void Step(float h)
    {
        if (disposed || !(h > 0f) || !float.IsFinite(h)) return;
        StepCount++;
        var stages = Stages;
        long t0 = stages != null ? Stopwatch.GetTimestamp() : 0;
        PushTransforms(h);
        long t1 = stages != null ? Stopwatch.GetTimestamp() : 0;
        // Single-threaded: a parallel solve does not give the same result twice.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        world.Step(h, false);
        SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        long t2 = stages != null ? Stopwatch.GetTimestamp() : 0;
        PullTransforms();
        long t3 = stages != null ? Stopwatch.GetTimestamp() : 0;
        FollowTransforms(solidOnly: false);
        long t4 = stages != null ? Stopwatch.GetTimestamp() : 0;
        DetectTriggers();
        long t5 = stages != null ? Stopwatch.GetTimestamp() : 0;
        CollectContacts();
        long t6 = stages != null ? Stopwatch.GetTimestamp() : 0;
        Dispatch();
        if (stages != null) stages.Add(t0, t1, t2, t3, t4, t5, t6, Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// Bytes Jitter's own step has allocated on the game's thread so far: its pools of islands and
    /// arbiters grow when play reaches a new high of touching bodies. The allocation test and the
    /// benchmarks tell these apart from the adapter's, which allocates nothing per step.
    /// </summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>When set, each step adds its stage times here; the benchmark sets it, the game leaves it null.</summary>
    internal PhysicsStageTimes? Stages { get; set; }

    /// <summary>Moves made by game code reach the bodies; drag, gravity and pending forces act on velocities.</summary>
    void PushTransforms(float h)
    {
        // Static colliders and triggers first: the bodies below may be pushed against them.
        FollowTransforms(solidOnly: true);
        for (int i = 0; i < owned.Count; i++)
        {
            var b = owned[i];
            if (b.CollidersBelow != 0) CheckCompoundChildren(b);
            if (b.Removed) continue;
            var t = b.Transform;
            if (b.Kinematic)
            {
                FollowKinematic(b, t, h);
                continue;
            }
            var rb = b.Owner!;
            if (t.Version != b.SyncedVersion)
            {
                if (t.LossyScale != b.BuiltScale) RebuildShapes(b);
                else if (!NudgeToTransform(b, t)) PlaceAtTransform(b);
                // Only a blended drawing reads the recorded poses; turning the blend on records afresh.
                if (rb.Interpolate) b.RecordPose(false);
            }
            if (!b.Handle.Data.IsActive && rb.pendingAcceleration == Vector3.Zero && rb.pendingAngularAcceleration == Vector3.Zero)
            {
                b.VelocityBeforeStep = Vector3.Zero;
                continue;
            }
            // The jump prediction's integration: v ← v × (1 − h × drag), never reversing the
            // velocity; v ← v + g × h; then Jitter moves the body by v × h. Written to the raw
            // data: Jitter's setters restart the sleep timer, and no stack would come to rest.
            ref var data = ref b.Handle.Data;
            var v = JitterMath.ToN(data.Velocity) * MathF.Max(0f, 1f - h * rb.Drag);
            if (rb.UseGravity) v += gravity * h;
            v = rb.MaskLinear(v + rb.pendingAcceleration * h);
            data.Velocity = JitterMath.ToJ(v);
            float angularFactor = MathF.Max(0f, 1f - h * rb.AngularDrag);
            if (angularFactor != 1f || rb.pendingAngularAcceleration != Vector3.Zero)
                data.AngularVelocity = JitterMath.ToJ(rb.MaskAngular(JitterMath.ToN(data.AngularVelocity) * angularFactor + rb.pendingAngularAcceleration * h));
            bool pushed = rb.pendingAcceleration != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero;
            rb.pendingAcceleration = Vector3.Zero;
            rb.pendingAngularAcceleration = Vector3.Zero;
            b.VelocityBeforeStep = v;
            if (pushed) b.WakeUp();
        }
    }

    PhysicsBody[] dynamicBodies = new PhysicsBody[16], kinematicBodies = new PhysicsBody[64];
    int kinematicCount, dynamicCount;
    long bodyListsAt = -1;

    /// <summary>
    /// The dynamic and the kinematic bodies apart, each in the order of <see cref="owned"/>, gathered
    /// again whenever a body comes, goes or changes its motion: the pull visits each kind without
    /// passing over the other.
    /// </summary>
    void GatherBodies()
    {
        if (bodyListsAt == bodyChanges) return;
        bodyListsAt = bodyChanges;
        Array.Clear(kinematicBodies);
        Array.Clear(dynamicBodies);
        if (kinematicBodies.Length < owned.Count) kinematicBodies = new PhysicsBody[owned.Count];
        if (dynamicBodies.Length < owned.Count) dynamicBodies = new PhysicsBody[owned.Count];
        kinematicCount = 0;
        dynamicCount = 0;
        for (int i = 0; i < owned.Count; i++)
        {
            var b = owned[i];
            if (b.Removed) continue;
            if (b.Kinematic) kinematicBodies[kinematicCount++] = b;
            else dynamicBodies[dynamicCount++] = b;
        }
    }

    /// <summary>
    /// Game code's small corrections of a dynamic body (a hand turning its up axis toward the
    /// ground every step) are written to the body's raw pose: Jitter's setters would re-insert
    /// every shape into its tree and drop the body's contacts each time, and the step itself
    /// refreshes the bounds of an awake body. False for a move that is a teleport, which goes
    /// through the setters.
    /// </summary>
    bool NudgeToTransform(PhysicsBody b, Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        ref var data = ref b.Handle.Data;
        if (!JitterMath.IsUsablePose(p, q) || !data.IsActive) return false;
        var target = p + Vector3.Transform(b.CenterOfMass, q);
        if (Vector3.DistanceSquared(target, JitterMath.ToN(data.Position)) > NudgeDistance * NudgeDistance) return false;
        data.Orientation = JitterMath.ToJ(q);
        data.Position = JitterMath.ToJ(target);
        b.SyncedVersion = t.Version;
        return true;
    }

    /// <summary>A dynamic body moved by game code no farther than this in one step is nudged, not teleported.</summary>
    const float NudgeDistance = 0.05f;

    /// <summary>
    /// A kinematic body moves to its transform's pose over the step, with the velocity that gets
    /// it there, so the dynamic bodies it meets are pushed rather than overlapped.
    /// </summary>
    void FollowKinematic(PhysicsBody b, Transform t, float h)
    {
        // Read at once: brought up to date, the version is one read, not a walk up the chain.
        t.GetWorldPose(out var p, out var q, out var scale, out long version);
        if (version == b.SyncedVersion)
        {
            b.PoseCurrentAtPush = b.SyncedPoseVersion == b.SyncedVersion;
            b.ClearTurn();
            if (b.Jitter.Velocity != JVector.Zero || b.Jitter.AngularVelocity != JVector.Zero)
            {
                b.Jitter.Velocity = JVector.Zero;
                b.Jitter.AngularVelocity = JVector.Zero;
            }
            b.VelocityBeforeStep = Vector3.Zero;
            return;
        }
        if (scale != b.BuiltScale) RebuildShapes(b);
        b.SyncedVersion = version;
        b.SyncedPosition = p;
        b.SyncedRotation = q;
        b.SyncedPoseVersion = version;
        b.PoseCurrentAtPush = true;
        if (!JitterMath.IsUsablePose(p, q))
        {
            ReportBadPose(t);
            b.VelocityBeforeStep = b.Velocity;
            return;
        }
        var target = p + Vector3.Transform(b.CenterOfMass, q);
        ref var data = ref b.Handle.Data;
        var current = JitterMath.ToN(data.Position);
        var currentRot = JitterMath.ToN(data.Orientation);
        // The square first spares the square root in nearly every step, and lets through every distance the root test would.
        float distanceSquared = Vector3.DistanceSquared(target, current);
        if (distanceSquared > KinematicTeleportDistance * KinematicTeleportDistance && MathF.Sqrt(distanceSquared) > KinematicTeleportDistance)
        {
            b.ClearTurn();
            b.MoveToTransform(p, q);
            b.Jitter.Velocity = JVector.Zero;
            b.Jitter.AngularVelocity = JVector.Zero;
            b.VelocityBeforeStep = Vector3.Zero;
            return;
        }
        var velocity = PhysicsBody.StepVelocity(current, target, h);
        // Moving and awake, with a turn that only the pull needs to set: written to the raw data, since
        // Jitter's setters would only wake a body that is awake; its angular velocity is worked out when read.
        if (velocity != Vector3.Zero && data.IsActive && TurnMovesNothing(b))
        {
            data.Velocity = JitterMath.ToJ(velocity);
            data.AngularVelocity = JVector.Zero;
            b.PlaceTurn(currentRot, q, h);
            b.VelocityBeforeStep = velocity;
            return;
        }
        b.ClearTurn();
        b.Jitter.Velocity = JitterMath.ToJ(velocity);
        b.Jitter.AngularVelocity = JitterMath.ToJ(PhysicsBody.StepTurnRate(currentRot, q, h));
        b.WakeUp();
        // Read back: Jitter's setter clears the locked axes.
        b.VelocityBeforeStep = b.Velocity;
    }

    /// <summary>
    /// Whether a kinematic body's turn over the step matters to nothing but its own pose, which the
    /// pull sets: nothing collides with it and its bounds are the same at any orientation (see
    /// <see cref="PhysicsBody.OnlyTriggerSpheres"/>), no joint holds it and no axis is locked.
    /// </summary>
    static bool TurnMovesNothing(PhysicsBody b) => b.OnlyTriggerSpheres && !b.Constrained && b.Joints.Count == 0;

    /// <summary>
    /// Dynamic bodies write their simulated pose back to their transforms; then kinematic bodies
    /// snap onto theirs, which the dynamic ones above them may just have moved.
    /// </summary>
    void PullTransforms()
    {
        int interpolating = 0;
        long stamp = StepCount;
        GatherBodies();
        var dynamics = dynamicBodies;
        for (int i = 0; i < dynamicCount; i++)
        {
            var b = dynamics[i];
            if (b.Removed) continue;
            var rb = b.Owner!;
            var t = b.Transform;
            if (rb.Interpolate) interpolating++;
            ref var data = ref b.Handle.Data;
            if (!data.IsActive)
            {
                // Asleep: both recorded poses settle on the resting one, so drawing stops blending.
                if (rb.Interpolate) b.RecordPose(true);
                continue;
            }
            // As GetPivotPose, read through the kept handle.
            var q = JitterMath.ToN(data.Orientation);
            var p = JitterMath.ToN(data.Position) - Vector3.Transform(b.CenterOfMass, q);
            if (!JitterMath.IsUsablePose(p, q))
            {
                Log.Error($"Physics: the simulation lost '{t.SceneObject.Name}' (pose not finite or too far out); it is put back where it was.");
                PlaceAtTransform(b);
                b.Jitter.Velocity = JVector.Zero;
                b.Jitter.AngularVelocity = JVector.Zero;
                continue;
            }
            var parent = t.Parent;
            if (parent == null)
            {
                // A root's world pose is its local one, to the bit: read without working out its matrix,
                // which the next read computes once anyway.
                var from = t.LocalPosition;
                var fromRotation = t.LocalRotation;
                t.SetLocalPositionAndRotation(p, q);
                b.PulledFrom = from;
                b.PulledTo = t.LocalPosition;
                b.PulledTurn = Quaternion.Normalize(t.LocalRotation * Quaternion.Inverse(fromRotation));
            }
            else
            {
                var from = t.Position;
                var fromRotation = t.Rotation;
                t.SetLocalPositionAndRotation(parent.InverseTransformPoint(p), Quaternion.Inverse(parent.Rotation) * q);
                b.PulledFrom = from;
                b.PulledTo = t.Position;
                b.PulledTurn = Quaternion.Normalize(t.Rotation * Quaternion.Inverse(fromRotation));
            }
            b.SyncedVersion = t.Version;
            b.PulledAt = stamp;
            if (b.CollidersBelow != 0) MarkChildrenSynced(b);
            if (rb.Interpolate) b.RecordPose(true);
        }
        var kinematics = kinematicBodies;
        long hierarchy = Runtime.HierarchyChanges;
        for (int i = 0; i < kinematicCount; i++)
        {
            var b = kinematics[i];
            if (b.Removed) continue;
            // The transform stays the authority; snap the body exactly onto it. Written to the
            // raw data: Jitter's setters discard the body's contacts, and whatever rests on a
            // kinematic body would lose its contact events every step. The step has already
            // moved the body to within rounding of this pose, so its bounds stay valid.
            KinematicPose(b, stamp, hierarchy, out var tp, out var tq);
            if (JitterMath.IsUsablePose(tp, tq))
            {
                ref var data = ref b.Handle.Data;
                data.Orientation = JitterMath.ToJ(tq);
                data.Position = JitterMath.ToJ(tp + Vector3.Transform(b.CenterOfMass, tq));
            }
            if (b.CollidersBelow != 0) MarkChildrenSynced(b);
        }
        InterpolatingBodyCount = interpolating;
    }

    /// <summary>
    /// A kinematic body's pose after the pull. Untouched since the push, it is the pose the push
    /// read. Moved only by the pull of a dynamic body above it, it rides along rigidly with that
    /// body's move: equal to the transform's own pose within rounding, without recomputing the
    /// chain of transforms between them, which game code will move again before anything reads it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void KinematicPose(PhysicsBody b, long stamp, long hierarchy, out Vector3 position, out Quaternion rotation)
    {
        var carrier = b.CarrierHierarchyAt == hierarchy && b.CarrierBodiesAt == bodyChanges ? b.Carrier : CarrierOf(b);
        // Between the push and here nothing but the pull above has moved a transform, each dynamic
        // body's once: with the pose read at the push and a single dynamic body above, that body's
        // pull is the only move there can have been, so the chain need not be read.
        if (b.PoseCurrentAtPush && b.CarrierIsOnly)
        {
            if (carrier != null && carrier.PulledAt == stamp) RideAlong(b, carrier, out position, out rotation);
            else
            {
                position = b.SyncedPosition;
                rotation = b.SyncedRotation;
            }
            return;
        }
        MovedPose(b, carrier, stamp, out position, out rotation);
    }

    void MovedPose(PhysicsBody b, PhysicsBody? carrier, long stamp, out Vector3 position, out Quaternion rotation)
    {
        // Read once: with the carrier just moved, each read walks the chain of stale ancestors.
        var t = b.Transform;
        long version = t.Version;
        if (version == b.SyncedPoseVersion)
        {
            position = b.SyncedPosition;
            rotation = b.SyncedRotation;
            return;
        }
        // One step of version is one move of the transform or of one ancestor: the carrier's pull.
        if (carrier != null && carrier.PulledAt == stamp && version == b.SyncedPoseVersion + 1)
        {
            RideAlong(b, carrier, out position, out rotation);
            return;
        }
        position = t.Position;
        rotation = t.Rotation;
    }

    static void RideAlong(PhysicsBody b, PhysicsBody carrier, out Vector3 position, out Quaternion rotation)
    {
        var turn = carrier.PulledTurn;
        position = carrier.PulledTo + Vector3.Transform(b.SyncedPosition - carrier.PulledFrom, turn);
        rotation = Quaternion.Normalize(turn * b.SyncedRotation);
    }

    /// <summary>
    /// The nearest dynamic body above a kinematic one, and whether it is the only one; found again
    /// whenever a transform with children or components has changed parent or a body has come,
    /// gone or changed its motion since the last search.
    /// </summary>
    PhysicsBody? CarrierOf(PhysicsBody b)
    {
        long hierarchy = Runtime.HierarchyChanges;
        if (b.CarrierHierarchyAt == hierarchy && b.CarrierBodiesAt == bodyChanges) return b.Carrier;
        b.CarrierHierarchyAt = hierarchy;
        b.CarrierBodiesAt = bodyChanges;
        b.Carrier = null;
        b.CarrierIsOnly = true;
        for (var up = b.Transform.Parent; up != null; up = up.Parent)
        {
            var comps = up.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.body != null && rb.body.World == this && rb.IsActiveAndEnabled && rb.body.IsDynamic)
                {
                    if (b.Carrier != null)
                    {
                        b.CarrierIsOnly = false;
                        return b.Carrier;
                    }
                    b.Carrier = rb.body;
                }
        }
        return b.Carrier;
    }

    /// <summary>Raised whenever a body comes, goes or changes between dynamic and kinematic.</summary>
    internal long bodyChanges;

    /// <summary>
    /// A collider on the body's own object needs no mark: it can neither move relative to the body
    /// nor leave it, so <see cref="CheckCompoundChildren"/> passes it over without reading its version.
    /// </summary>
    static void MarkChildrenSynced(PhysicsBody b)
    {
        if (b.CollidersBelow == 0) return;
        var list = b.Colliders;
        var own = b.Transform;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i].Transform;
            if (t != own) list[i].syncedVersion = t.Version;
        }
    }

    /// <summary>
    /// Colliders on children of a body that game code moved relative to the body, or that left
    /// its subtree, are rebuilt or rehomed.
    /// </summary>
    void CheckCompoundChildren(PhysicsBody b)
    {
        if (b.CollidersBelow == 0) return;
        var list = b.Colliders;
        var own = b.Transform;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.Transform;
            // On the body's own object: the body's own move, never a move relative to it.
            if (t == own) continue;
            if (t.Version == c.syncedVersion) continue;
            c.syncedVersion = t.Version;
            if (t.Parent != c.syncedParent && FindOwner(t) != b.Owner)
            {
                Rehome(c);
                i--;
                continue;
            }
            c.syncedParent = t.Parent;
            var bodyT = b.Transform;
            var inverse = Quaternion.Inverse(bodyT.Rotation);
            var rot = inverse * t.Rotation;
            var offset = Vector3.Transform(t.Position - bodyT.Position, inverse) - b.CenterOfMass;
            bool moved = Vector3.DistanceSquared(offset, c.builtOffset) > 1e-10f
                         || MathF.Abs(MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) - 1f) > 1e-7f
                         || t.LossyScale != c.builtScale;
            if (moved) { RebuildShapes(b); return; }
        }
    }

    /// <summary>
    /// Bodies of single colliders (static ones and triggers) follow their transforms. Before the
    /// step only solid ones matter; after it triggers catch up with the bodies they ride on.
    /// </summary>
    void FollowTransforms(bool solidOnly)
    {
        for (int i = 0; i < unowned.Count; i++)
        {
            var b = unowned[i];
            if (b.Colliders.Count == 0) continue;
            var c = b.Colliders[0];
            if (solidOnly && c.IsTrigger) continue;
            var t = b.Transform;
            if (t.Version == b.SyncedVersion) continue;
            if (t.Parent != c.syncedParent)
            {
                c.syncedParent = t.Parent;
                if (FindOwner(t) != c.attached)
                {
                    Rehome(c);
                    i--;
                    continue;
                }
            }
            if (t.LossyScale != b.BuiltScale) { RebuildShapes(b); continue; }
            PlaceAtTransform(b);
            c.syncedVersion = t.Version;
        }
    }
}
