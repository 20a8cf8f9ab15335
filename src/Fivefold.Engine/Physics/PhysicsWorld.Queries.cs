using System.Numerics;
using Fivefold.Engine.Logging;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Sweeps and all-hit queries without a length stop here.</summary>
    const float UnboundedQueryLength = 10000f;

    int queryMask;
    bool queryTriggers;
    // Made once: a method group converted at each call would allocate a delegate per query.
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepPost = null!;
    // The array forms gather into these and copy out only what they found, so a query costs its
    // result and not a buffer the size of the whole world.
    RaycastHit[] allHits = [];
    Collider?[] allOverlaps = [];

    // The layers that hold at least one collider, recounted after colliders come or go or any object changes layer.
    int layersInUse;
    bool layersInUseValid;
    long layersInUseAt;

    /// <summary>Whether any collider lies on a layer of <paramref name="layerMask"/>: a query for none of them finds nothing and need not search.</summary>
    bool AnyOnLayers(int layerMask)
    {
        long changes = Runtime.LayerChanges;
        if (!layersInUseValid || layersInUseAt != changes)
        {
            int mask = 0;
            for (int i = 0; i < colliders.Count; i++) mask |= 1 << (colliders[i].SceneObject.Layer & 31);
            layersInUse = mask;
            layersInUseValid = true;
            layersInUseAt = changes;
        }
        return (layerMask & layersInUse) != 0;
    }

    void CreateQueryFilters()
    {
        rayPre = AcceptProxy;
        rayPost = static r => r.Normal.LengthSquared() > 0f;   // the ray started inside this shape
        sweepPre = AcceptProxy;
        sweepPost = static r => r.Lambda > 0f;                  // the sphere overlapped it at the start
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. Colliders the ray
    /// starts inside are not reported. A zero direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, "Raycast", out var dir)) return false;
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || !TryGetCollider(proxy, out var c)) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = JitterMath.ToN(normal), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>
    /// Every collider along the ray, nearest hit of each, into <paramref name="results"/> in no set
    /// order. Returns how many were written; slots past that are not touched. Allocates nothing.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, "RaycastNonAlloc", out var dir)) return 0;
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(dir);
        candidates.Clear();
        world.DynamicTree.Query(candidates, o, d);
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!AcceptProxy(candidates[i]) || candidates[i] is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out float lambda)) continue;
            if (normal.LengthSquared() == 0f || lambda > maxDistance) continue;
            TryGetCollider(shape, out var c);
            var hit = new RaycastHit { Point = origin + dir * lambda, Normal = JitterMath.ToN(normal), Distance = lambda, Collider = c };
            count = Merge(results, count, hit);
        }
        candidates.Clear();
        return count;
    }

    /// <summary>Every collider along the ray, in a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = AllHitsBuffer();
        int n = RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers);
        return TakeHits(buffer, n);
    }

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the first
    /// collider it touches. Colliders the sphere already overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRadius(radius, "SphereCast")) return false;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, "SphereCast", out var dir)) return false;
        if (radius <= 1e-6f) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(dir);
        IDynamicTreeProxy? proxy;
        JVector onHit, normal;
        float lambda;
        bool found = TryDirectLayers(out _)
            ? SweepSphereDirect(radius, origin, dir, maxDistance, out proxy, out onHit, out normal, out lambda)
            : float.IsPositiveInfinity(maxDistance)
                ? world.DynamicTree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out proxy, out _, out onHit, out normal, out lambda)
                : world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out onHit, out normal, out lambda);
        if (!found || !TryGetCollider(proxy, out var c)) return false;
        hit = new RaycastHit { Point = JitterMath.ToN(onHit), Normal = SurfaceNormal(normal, dir), Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>
    /// The tree's nearest-hit sweep over the shapes of few layers: the same per-shape sweep with
    /// the same filters and the same rule for the nearest, without the walk.
    /// </summary>
    bool SweepSphereDirect(float radius, Vector3 origin, Vector3 dir, float maxDistance,
        out IDynamicTreeProxy? proxy, out JVector onHit, out JVector normal, out float lambda)
    {
        proxy = null;
        onHit = normal = JVector.Zero;
        bool finite = !float.IsPositiveInfinity(maxDistance);
        lambda = finite ? maxDistance : float.MaxValue;
        float length = MathF.Min(maxDistance, UnboundedQueryLength);
        var end = origin + dir * length;
        GatherCandidates(new JBoundingBox(JitterMath.ToJ(Vector3.Min(origin, end) - new Vector3(radius)),
            JitterMath.ToJ(Vector3.Max(origin, end) + new Vector3(radius))));
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(dir);
        // The tree sweeps the sphere's box against each leaf's box grown by the box's half size.
        var sphereMin = new JVector(o.X - radius, o.Y - radius, o.Z - radius);
        var sphereMax = new JVector(o.X + radius, o.Y + radius, o.Z + radius);
        var extents = (sphereMax - sphereMin) * 0.5f;
        var centre = (sphereMax + sphereMin) * 0.5f;
        var nodes = world.DynamicTree.Nodes;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || !TreeBounds(nodes, shape, out var bounds)) continue;
            // Only shapes whose box the path enters before the nearest hit so far, as in the walk.
            var grown = new JBoundingBox(bounds.Min - extents, bounds.Max + extents);
            if (!grown.RayIntersect(centre, d, out float enter) || enter > lambda) continue;
            if (!AcceptProxy(shape)) continue;
            // A shape plainly missed within the nearest hit so far needs no exact sweep.
            if (finite && ClearlyApart(shape, o, d, lambda, radius)) continue;
            if (!shape.Sweep(sphere, identity, o, d, out _, out var point, out var n, out float l)) continue;
            // As the tree: a later hit at the same distance replaces an earlier one; one at the start is none.
            if (l > lambda || !(l > 0f)) continue;
            proxy = shape;
            onHit = point;
            normal = n;
            lambda = l;
        }
        candidates.Clear();
        return proxy != null;
    }

    /// <summary>
    /// Sweeps a sphere and writes every collider it touches, nearest hit of each, into
    /// <paramref name="results"/> in no set order. A collider the sphere overlaps at the start is
    /// reported at distance 0 with point zero and the normal against the sweep. Returns how many
    /// were written; slots past that are not touched. Allocates nothing.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidRadius(radius, "SphereCastNonAlloc")) return 0;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, "SphereCastNonAlloc", out var dir)) return 0;
        float length = MathF.Min(maxDistance, UnboundedQueryLength);
        GatherCandidates(origin, radius, dir, length, out var sphere, out float sphereRadius, out var o, out var dirJ, out var sweep);
        var identity = JQuaternion.Identity;
        bool finite = float.IsFinite(maxDistance);
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!AcceptProxy(candidates[i]) || candidates[i] is not RigidBodyShape shape || shape.RigidBody == null) continue;
            if (finite && ClearlyApart(shape, o, dirJ, length, sphereRadius)) continue;
            TryGetCollider(shape, out var c);
            ref var data = ref shape.RigidBody.Data;
            RaycastHit hit;
            if (NarrowPhase.Overlap(sphere, shape, identity, data.Orientation, o, data.Position))
                hit = new RaycastHit { Point = Vector3.Zero, Normal = -dir, Distance = 0f, Collider = c };
            else if (shape.Sweep(sphere, identity, o, sweep, out _, out var onHit, out var normal, out float lambda) && lambda <= 1f)
                hit = new RaycastHit { Point = JitterMath.ToN(onHit), Normal = SurfaceNormal(normal, dir), Distance = lambda * length, Collider = c };
            else continue;
            count = Merge(results, count, hit);
        }
        candidates.Clear();
        return count;
    }

    /// <summary>
    /// The colliders a sphere sweep touches (those <see cref="SphereCastNonAlloc"/> reports, the
    /// ones it overlaps at the start among them) without where: a shape plainly met or plainly missed
    /// needs no exact sweep. Writes each once into <paramref name="results"/>, in no set order, at
    /// most its length; returns how many. Slots past that are not touched. Allocates nothing.
    /// </summary>
    public int SphereCastCollidersNonAlloc(Vector3 origin, float radius, Vector3 direction, Collider?[] results, float maxDistance,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidRadius(radius, "SphereCastCollidersNonAlloc")) return 0;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, "SphereCastCollidersNonAlloc", out var dir)) return 0;
        float length = MathF.Min(maxDistance, UnboundedQueryLength);
        GatherCandidates(origin, radius, dir, length, out var sphere, out float sphereRadius, out var o, out var dirJ, out var sweep);
        var identity = JQuaternion.Identity;
        bool finite = float.IsFinite(maxDistance);
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!AcceptProxy(candidates[i]) || candidates[i] is not RigidBodyShape shape || shape.RigidBody == null) continue;
            TryGetCollider(shape, out var c);
            bool known = false;
            for (int k = 0; k < count; k++) if (results[k] == c) { known = true; break; }
            if (known) continue;
            var touch = finite ? Touching(shape, o, dirJ, length, sphereRadius) : PrimitiveSweep.Touch.Unknown;
            if (touch == PrimitiveSweep.Touch.No) continue;
            if (touch == PrimitiveSweep.Touch.Unknown)
            {
                // The same exact tests as the all-hit sweep.
                ref var data = ref shape.RigidBody.Data;
                if (!NarrowPhase.Overlap(sphere, shape, identity, data.Orientation, o, data.Position)
                    && !(shape.Sweep(sphere, identity, o, sweep, out _, out _, out _, out float lambda) && lambda <= 1f)) continue;
            }
            if (count >= results.Length) break;
            results[count++] = c;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>
    /// Gathers the candidates of a sphere of <paramref name="radius"/> swept from <paramref name="origin"/>
    /// along <paramref name="dir"/> over <paramref name="length"/>, and gives the sweep in Jitter's terms.
    /// </summary>
    void GatherCandidates(Vector3 origin, float radius, Vector3 dir, float length, out SupportPrimitives.Sphere sphere,
        out float sphereRadius, out JVector o, out JVector dirJ, out JVector sweep)
    {
        var end = origin + dir * length;
        GatherCandidates(new JBoundingBox(JitterMath.ToJ(Vector3.Min(origin, end) - new Vector3(radius)),
            JitterMath.ToJ(Vector3.Max(origin, end) + new Vector3(radius))));
        sphereRadius = MathF.Max(radius, 1e-6f);
        sphere = SupportPrimitives.CreateSphere(sphereRadius);
        o = JitterMath.ToJ(origin);
        dirJ = JitterMath.ToJ(dir);
        sweep = JitterMath.ToJ(dir * length);
    }

    /// <summary>Whether closed-form tests may answer for shapes they know; off, every query asks Jitter (for comparing the two).</summary>
    internal bool ClosedFormQueries = true;

    PrimitiveSweep.Touch Touching(RigidBodyShape shape, in JVector origin, in JVector dir, float length, float radius)
    {
        if (!ClosedFormQueries) return PrimitiveSweep.Touch.Unknown;
        PrimitiveOverlap.Unwrap(shape, out var part);
        ref var data = ref shape.RigidBody.Data;
        return PrimitiveSweep.Classify(part, data.Orientation, data.Position, origin, dir, length, radius);
    }

    bool ClearlyApart(RigidBodyShape shape, in JVector origin, in JVector dir, float length, float radius) =>
        shape.RigidBody != null && Touching(shape, origin, dir, length, radius) == PrimitiveSweep.Touch.No;

    /// <summary>Every collider a sphere sweep touches, in a new array.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = AllHitsBuffer();
        int n = SphereCastNonAlloc(origin, radius, direction, buffer, maxDistance, layerMask, triggers);
        return TakeHits(buffer, n);
    }

    /// <summary>
    /// Writes the colliders overlapping a sphere into <paramref name="results"/>, at most its
    /// length; returns how many were written. Slots past that are not touched. Allocates nothing.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider?[] results,
        int layerMask = Layers.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidRadius(radius, "OverlapSphereNonAlloc")) return 0;
        if (!JitterMath.IsFinite(position)) { Log.Error($"OverlapSphereNonAlloc: position {position} is not finite; refused."); return 0; }
        SetQuery(layerMask, triggers);
        if (!AnyOnLayers(layerMask)) return 0;
        GatherCandidates(new JBoundingBox(JitterMath.ToJ(position - new Vector3(radius)), JitterMath.ToJ(position + new Vector3(radius))));
        float sphereRadius = MathF.Max(radius, 1e-6f);
        var sphere = SupportPrimitives.CreateSphere(sphereRadius);
        var identity = JQuaternion.Identity;
        var p = JitterMath.ToJ(position);
        int count = 0;
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            if (!AcceptProxy(candidates[i]) || candidates[i] is not RigidBodyShape shape || shape.RigidBody == null) continue;
            TryGetCollider(shape, out var c);
            bool known = false;
            for (int k = 0; k < count; k++) if (results[k] == c) { known = true; break; }
            if (known) continue;
            ref var data = ref shape.RigidBody.Data;
            var touch = Touching(shape, p, JVector.UnitX, 0f, sphereRadius);
            if (touch == PrimitiveSweep.Touch.No) continue;
            if (touch == PrimitiveSweep.Touch.Unknown && !NarrowPhase.Overlap(sphere, shape, identity, data.Orientation, p, data.Position)) continue;
            results[count++] = c;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>The colliders overlapping a sphere, in a new array.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Room for every collider, so none is dropped.
        if (allOverlaps.Length < colliders.Count) allOverlaps = new Collider?[Math.Max(colliders.Count, 2 * allOverlaps.Length)];
        int n = OverlapSphereNonAlloc(position, radius, allOverlaps, layerMask, triggers);
        var result = n == 0 ? [] : new Collider[n];
        for (int i = 0; i < n; i++) result[i] = allOverlaps[i]!;
        // Dropped so the buffer keeps no destroyed collider alive.
        Array.Clear(allOverlaps, 0, n);
        return result;
    }

    /// <summary>The shared buffer of the array forms, with room for one hit per collider.</summary>
    RaycastHit[] AllHitsBuffer()
    {
        if (allHits.Length < colliders.Count) allHits = new RaycastHit[Math.Max(colliders.Count, 2 * allHits.Length)];
        return allHits;
    }

    static RaycastHit[] TakeHits(RaycastHit[] buffer, int n)
    {
        var result = buffer.AsSpan(0, n).ToArray();
        Array.Clear(buffer, 0, n);
        return result;
    }

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, string what, out Vector3 dir)
    {
        dir = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error($"{what}: origin {origin}, direction {direction} or distance {maxDistance} is not finite; refused.");
            return false;
        }
        float len = direction.Length();
        if (len <= 1e-12f || !(maxDistance > 0f)) return false;
        dir = direction / len;
        SetQuery(layerMask, triggers);
        return AnyOnLayers(layerMask);
    }

    bool ValidRadius(float radius, string what)
    {
        if (radius >= 0f && float.IsFinite(radius)) return true;
        Log.Error($"{what}: radius {radius} must be finite and not negative; refused.");
        return false;
    }

    void SetQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (!TryGetCollider(proxy, out var c) || c.world != this) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        var obj = c.SceneObject;
        if ((queryMask & (1 << (obj.Layer & 31))) == 0) return false;
        return !obj.IsDestroyPending;
    }

    /// <summary>Jitter's sweep normal points from the query into the surface; ours faces back at the query.</summary>
    static Vector3 SurfaceNormal(in JVector sweepNormal, Vector3 dir)
    {
        var n = JitterMath.ToN(sweepNormal);
        float l = n.Length();
        return l > 1e-12f ? -n / l : -dir;
    }

    /// <summary>Adds a hit, keeping only the nearest one per collider; returns the new count.</summary>
    static int Merge(RaycastHit[] results, int count, in RaycastHit hit)
    {
        for (int k = 0; k < count; k++)
        {
            if (results[k].Collider != hit.Collider) continue;
            if (hit.Distance < results[k].Distance) results[k] = hit;
            return count;
        }
        if (count >= results.Length) return count;
        results[count] = hit;
        return count + 1;
    }
}
