using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Fivefold.Engine.Physics;

/// <summary>
/// The physics of one runtime, over a Jitter2 world: the only place that touches Jitter2. Added
/// by the first body or collider that needs it. Each physics step it pushes moves made by game
/// code to the bodies, steps the simulation, writes dynamic bodies back to their transforms and
/// then delivers trigger and collision callbacks. Queries (ray casts, sphere sweeps, overlaps)
/// see the world as the last step left it.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    readonly World world;
    readonly List<PhysicsBody> bodies = new();
    // The same bodies split by whether a RigidBody owns them, each in the order of the list above:
    // the push and pull walk only the first, the following of static colliders only the second.
    readonly List<PhysicsBody> owned = new();
    readonly List<PhysicsBody> unowned = new();
    readonly List<Collider> colliders = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly uint[] layerCollisions = new uint[Layers.Count];
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly List<Collider> colliderScratch = new();
    Vector3 gravity = new(0f, -9.81f, 0f);
    bool disposed;

    /// <summary>Jitter substeps per physics step; the benchmark's bare world uses the same.</summary>
    internal const int SubstepCount = 2;

    /// <summary>Solver and relaxation passes per substep; the benchmark's bare world uses the same.</summary>
    internal static readonly (int solver, int relaxation) SolverIterations = (8, 4);

    public PhysicsWorld()
    {
        world = new World
        {
            // Sleeping is ours to allow; the broad phase filter applies layers and triggers.
            AllowDeactivation = true,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = KeepsPair;
        // Gravity is added with the drag before each step, in the order the jump prediction assumes.
        world.Gravity = Jitter2.LinearMath.JVector.Zero;
        // Two substeps per 0.02 s step keep tall stacks and jointed limbs standing.
        world.SubstepCount = SubstepCount;
        // Contacts solved in a repeatable order: the same input gives the same world bit for bit
        // (the regular mode's order varies between processes). That order settles stacks more
        // slowly, so it gets two more solver passes than Jitter's default of six.
        world.SolveMode = SolveMode.Deterministic;
        world.SolverIterations = SolverIterations;
        Array.Fill(layerCollisions, uint.MaxValue);
        CreateQueryFilters();
        // The body every joint to the world is fastened to.
        world.NullBody.Tag = null;
    }

    /// <summary>The physics of <paramref name="runtime"/>, created on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddSystem<PhysicsWorld>();

    /// <summary>World gravity, (0, −9.81, 0) unless changed; bodies with gravity on fall by it.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Physics gravity {value} is not finite; refused."); return; }
            gravity = value;
            for (int i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers; true by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The Jitter world itself, for this folder's benchmark and tests.</summary>
    internal World Jitter => world;

    /// <summary>Number of bodies in the Jitter world (compounds, static and trigger colliders).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Physics steps taken by this world.</summary>
    public long StepCount { get; private set; }

    /// <summary>Whether colliders on these two layers collide and trigger each other.</summary>
    public bool GetLayerCollision(int layerA, int layerB) =>
        (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && (layerCollisions[layerA] & (1u << layerB)) != 0;

    /// <summary>Sets one cell of the symmetric collision matrix.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count)
        {
            Log.Error($"Layer collision ({layerA}, {layerB}) is outside the 32 layers; refused.");
            return;
        }
        if (collide)
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
        else
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
        }
        triggerScanValid = false;
        for (int i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
    }

    protected internal override void FixedStep(float h) => Step(h);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    internal bool LayersCollide(int a, int b) => (layerCollisions[a & 31] & (1u << (b & 31))) != 0;

    internal bool TryGetCollider(IDynamicTreeProxy? proxy, [NotNullWhen(true)] out Collider? collider)
    {
        if (proxy is RigidBodyShape shape)
        {
            // Every shape of a body comes from its colliders, so a body of one collider answers
            // without the table: the usual case of queries and of the broad phase's pairs.
            if (shape.RigidBody?.Tag is PhysicsBody b && b.World == this && b.Colliders.Count == 1 && !b.Removed)
            {
                collider = b.Colliders[0];
                return true;
            }
            if (shapeOwners.TryGetValue(shape.ShapeId, out collider)) return true;
        }
        collider = null;
        return false;
    }

    // ---- Bodies ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.body != null || disposed) return;
        var jitter = world.CreateRigidBody();
        var b = new PhysicsBody(this, jitter, rb.Transform, rb);
        rb.body = b;
        rb.world = this;
        bodies.Add(b);
        owned.Add(b);
        bodyChanges++;
        b.Kinematic = rb.IsKinematic;
        jitter.Damping = (0f, 0f);
        jitter.AffectedByGravity = false;
        jitter.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        PlaceAtTransform(b);
        // Take over the colliders of this object's subtree that now belong to this body.
        rb.SceneObject.GetComponentsInChildren(colliderScratch, true);
        var claimed = colliderScratch.ToArray();
        foreach (var c in claimed)
            if (c.world == this && FindOwner(c.Transform) == rb) { Unhome(c); Home(c, rebuild: false); }
        RebuildShapes(b);
        b.ApplyConstraints();
        b.Velocity = rb.MaskLinear(rb.StoredVelocity);
        b.AngularVelocity = rb.MaskAngular(rb.StoredAngularVelocity);
        b.RecordPose(false);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var b = rb.body;
        if (b == null) return;
        rb.body = null;
        rb.world = null;
        RemoveJitterBody(b);
        var orphans = b.Colliders.ToArray();
        b.ClearColliders();
        foreach (var c in orphans)
        {
            ForgetShapes(c);
            c.body = null;
            c.attached = null;
            colliderChanges++;
            if (c.world == this) Home(c, rebuild: true);
        }
    }

    void RemoveJitterBody(PhysicsBody b)
    {
        if (b.Removed) return;
        b.Removed = true;
        bodyChanges++;
        foreach (var j in b.Joints) j.Invalidate();
        b.Joints.Clear();
        world.Remove(b.Jitter);
        bodies.Remove(b);
        (b.Owner != null ? owned : unowned).Remove(b);
    }

    void PlaceAtTransform(PhysicsBody b)
    {
        var t = b.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (JitterMath.IsUsablePose(p, q)) b.MoveToTransform(p, q);
        else ReportBadPose(t);
        b.SyncedVersion = t.Version;
    }

    void ReportBadPose(Transform t) =>
        Log.Error($"Physics: '{t.SceneObject.Name}' has a pose that is not finite or lies beyond {JitterMath.MaxCoordinate:0e0} units ({t.Position}, {t.Rotation}); the body keeps its last pose.");

    /// <summary>The nearest enabled body on the object or its ancestors.</summary>
    internal static RigidBody? FindOwner(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.body != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    // ---- Colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.world != null || disposed) return;
        c.world = this;
        colliderChanges++;
        colliders.Add(c);
        if (c.IsTrigger) triggers.Add(c);
        sweepDirty = true;
        layersInUseValid = false;
        Home(c, rebuild: true);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        Unhome(c);
        c.world = null;
        colliderChanges++;
        colliders.Remove(c);
        triggers.Remove(c);
        sweepDirty = true;
        layersInUseValid = false;
    }

    /// <summary>Re-evaluates which body carries the collider (after a trigger switch or reparenting).</summary>
    internal void Rehome(Collider c)
    {
        if (c.world != this) return;
        bool listed = triggers.Contains(c);
        if (c.IsTrigger && !listed) triggers.Add(c);
        else if (!c.IsTrigger && listed) triggers.Remove(c);
        sweepDirty = true;
        Unhome(c);
        Home(c, rebuild: true);
    }

    void Home(Collider c, bool rebuild)
    {
        var rb = FindOwner(c.Transform);
        c.attached = rb;
        colliderChanges++;
        c.syncedParent = c.Transform.Parent;
        if (rb?.body != null && CarriedBy(c, rb))
        {
            c.body = rb.body;
            rb.body.AddCollider(c);
            if (rebuild) RebuildShapes(rb.body);
            return;
        }
        var jitter = world.CreateRigidBody();
        jitter.MotionType = MotionType.Static;
        var b = new PhysicsBody(this, jitter, c.Transform, null);
        bodies.Add(b);
        unowned.Add(b);
        c.body = b;
        b.AddCollider(c);
        PlaceAtTransform(b);
        RebuildShapes(b);
    }

    /// <summary>
    /// Whether a collider joins its owner's compound: solid ones always; a trigger only on a
    /// kinematic body, whose motion Jitter already carries it along with (a trigger in a dynamic
    /// compound would change the body's inertia, so it keeps a body of its own there).
    /// </summary>
    static bool CarriedBy(Collider c, RigidBody rb) => !c.IsTrigger || rb.IsKinematic;

    /// <summary>After the owner's kinematic flag changed: its triggers move onto or off its compound.</summary>
    internal void RehomeTriggersOf(RigidBody rb)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger || c.attached != rb) continue;
            bool onCompound = c.body != null && c.body.Owner == rb;
            if (onCompound != CarriedBy(c, rb)) Rehome(c);
        }
    }

    void Unhome(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        ForgetShapes(c);
        c.body = null;
        c.attached = null;
        colliderChanges++;
        b.RemoveCollider(c);
        if (b.Owner == null) RemoveJitterBody(b);
        else if (!b.Removed) RebuildShapes(b);
    }

    void ForgetShapes(Collider c)
    {
        var b = c.body;
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            if (b != null && !b.Removed && s.RigidBody == b.Jitter) b.Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
        sweepDirty = true;
        shapeChanges++;
        QueryShapesChanged();
    }

    internal void RebuildShapesOf(Collider c)
    {
        if (c.world == this && c.body != null && !c.body.Removed) RebuildShapes(c.body);
    }

    /// <summary>
    /// Recreates every shape of the body from its colliders' current sizes and poses, moves the
    /// Jitter origin to the centre of mass and resets mass and inertia. Allocates; runs only when
    /// geometry changes.
    /// </summary>
    internal void RebuildShapes(PhysicsBody b)
    {
        if (b.Removed) return;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.shapes)
            {
                shapeOwners.Remove(s.ShapeId);
                if (s.RigidBody == b.Jitter) b.Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.shapes.Clear();
        }
        var t = b.Transform;
        var bodyPos = t.Position;
        var bodyRot = t.Rotation;
        if (!JitterMath.IsUsablePose(bodyPos, bodyRot)) { bodyPos = Vector3.Zero; bodyRot = Quaternion.Identity; }
        var inverse = Quaternion.Inverse(bodyRot);
        bool dynamic = b.IsDynamic;

        // First pass with the pivot as origin, to find the centre of mass of the solid shapes.
        var com = Vector3.Zero;
        if (b.Owner != null)
        {
            float total = 0f;
            var weighted = Vector3.Zero;
            foreach (var c in b.Colliders)
            {
                shapeScratch.Clear();
                c.CreateShapes(PlacementOf(c, bodyPos, inverse, Vector3.Zero), dynamic, shapeScratch);
                RefuseOversizedShapes(c, report: false);
                foreach (var s in shapeScratch)
                {
                    if (c.IsTrigger || s is TriangleShape) continue; // triangles have no volume
                    s.CalculateMassInertia(out _, out var sc, out float m);
                    if (!(m > 0f) || !float.IsFinite(m)) continue;
                    total += m;
                    weighted += JitterMath.ToN(sc) * m;
                }
            }
            if (total > 0f) com = weighted / total;
            if (!JitterMath.IsFinite(com)) com = Vector3.Zero;
        }
        b.CenterOfMass = com;
        b.HasSolidShapes = false;
        b.HasMasslessShapes = false;
        b.OnlyTriggerSpheres = true;
        b.BuiltScale = t.LossyScale;
        // The body is placed before its shapes go in, so they enter the tree where they belong.
        if (JitterMath.IsUsablePose(t.Position, t.Rotation)) b.MoveToTransform(t.Position, t.Rotation);
        b.SyncedVersion = t.Version;

        foreach (var c in b.Colliders)
        {
            shapeScratch.Clear();
            var placement = PlacementOf(c, bodyPos, inverse, com);
            c.CreateShapes(placement, dynamic, shapeScratch);
            RefuseOversizedShapes(c);
            c.builtScale = c.Transform.LossyScale;
            c.builtRotation = placement.Rotation;
            c.builtOffset = placement.Offset;
            c.syncedVersion = c.Transform.Version;
            c.syncedParent = c.Transform.Parent;
            foreach (var s in shapeScratch)
            {
                b.Jitter.AddShape(s, MassInertiaUpdateMode.Preserve);
                shapeOwners[s.ShapeId] = c;
                c.shapes.Add(s);
                if (!c.IsTrigger && s is not TriangleShape) b.HasSolidShapes = true;
                else b.HasMasslessShapes = true;
                if (!c.IsTrigger || s is not SphereShape) b.OnlyTriggerSpheres = false;
            }
        }
        shapeScratch.Clear();
        // A tree query finds at most every shape: room for all of them now, while shapes are built,
        // keeps a query that meets more of them than ever before from growing the list in play.
        candidates.EnsureCapacity(shapeOwners.Count);
        sweepDirty = true;
        shapeChanges++;
        QueryShapesChanged();
        b.ApplyMass();
        b.WakeUp();
    }

    /// <summary>
    /// Drops the shapes whose bounds are not finite or larger than <see cref="JitterMath.MaxExtent"/>
    /// (a scale of 1e30 in level data): Jitter's tree would throw from the step. The collider
    /// has no shape until its size or scale is sane again.
    /// </summary>
    void RefuseOversizedShapes(Collider c, bool report = true)
    {
        for (int i = shapeScratch.Count - 1; i >= 0; i--)
        {
            shapeScratch[i].CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box);
            var size = JitterMath.ToN(box.Max - box.Min);
            var centre = JitterMath.ToN(box.Max + box.Min) * 0.5f;
            if (JitterMath.IsFinite(size) && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= JitterMath.MaxExtent
                && JitterMath.IsUsablePose(centre, Quaternion.Identity)) continue;
            if (report) Log.Error($"Physics: {c.GetType().Name} on '{c.SceneObject.Name}' would span {size} (scale {c.Transform.LossyScale}); " +
                              $"shapes beyond {JitterMath.MaxExtent:0e0} units are refused until it is sane again.");
            shapeScratch.RemoveAt(i);
        }
    }

    static ShapePlacement PlacementOf(Collider c, Vector3 bodyPos, Quaternion inverseBodyRot, Vector3 com)
    {
        var t = c.Transform;
        var rot = Quaternion.Normalize(inverseBodyRot * t.Rotation);
        var offset = Vector3.Transform(t.Position - bodyPos, inverseBodyRot) - com;
        if (!JitterMath.IsFinite(offset) || !JitterMath.IsFinite(rot)) { offset = Vector3.Zero; rot = Quaternion.Identity; }
        var scale = t.LossyScale;
        if (!JitterMath.IsFinite(scale)) scale = Vector3.One;
        return new ShapePlacement(scale, rot, offset);
    }

    /// <summary>Applies layer rules before Jitter tests a pair: triggers never make contacts.</summary>
    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!owner.TryGetCollider(proxyA, out var a) || !owner.TryGetCollider(proxyB, out var b)) return false;
            if (a.IsTrigger || b.IsTrigger) return false;
            var ba = a.body;
            var bb = b.body;
            if (ba == null || bb == null || ba == bb) return false;
            if (!ba.IsDynamic && !bb.IsDynamic) return false;
            if (!owner.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
            return owner.ignoredBodyPairs.Count == 0 || !owner.ignoredBodyPairs.Contains(PairKey(ba.Jitter, bb.Jitter));
        }
    }

    /// <summary>
    /// Which pairs of overlapping shapes Jitter keeps in its pair set at all: not two shapes of one
    /// body, not a trigger's, not two shapes of which neither rides a dynamic body. These answers
    /// hold for a shape's whole life (switching a trigger or a body's kinematic flag rebuilds the
    /// shapes), so Jitter does not carry the crowd of fingertip pairs through every step only for
    /// the pair filter to drop them. A shape not yet known is kept; the pair filter decides.
    /// </summary>
    bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody == b.RigidBody) return false;
        if (!TryGetCollider(a, out var ca) || !TryGetCollider(b, out var cb)) return true;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        var ba = ca.body;
        var bb = cb.body;
        return ba == null || bb == null || ba.IsDynamic || bb.IsDynamic;
    }

    static (ulong, ulong) PairKey(JRigidBody a, JRigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
