using System.Numerics;

namespace Fivefold.Content.Scenery;

/// <summary>A world-space box: a piece of walkable ground, or something props keep away from.</summary>
public readonly record struct SceneryBox(Vector3 Min, Vector3 Max);

public enum SceneryPropKind { Rock, Tree, Pillar }

/// <summary>One prop: standing on <see cref="Base"/>, <see cref="Radius"/> across its widest part and <see cref="Height"/> tall.</summary>
public readonly record struct SceneryProp(SceneryPropKind Kind, Vector3 Base, float Radius, float Height, float TurnDegrees, int Variant);

/// <summary>Where the floor lies and where the props stand.</summary>
public sealed record SceneryPlan(float FloorHeight, Vector3 FloorCentre, Vector2 FloorSize, IReadOnlyList<SceneryProp> Props);

/// <summary>How far props keep from the course and its route, and how many there are.</summary>
public sealed record SceneryRules(
    int PropCount = 26,
    float Drop = 10f,
    float EdgeGap = 1.2f,
    float RouteClearance = 2.5f,
    float Reach = 20f,
    float TallClearance = 6f,
    float Spacing = 1.5f);

/// <summary>
/// Places a level's floor and props from the boxes of its walkable ground. Every prop stands on the
/// floor outside all ground and keep-clear boxes by at least the edge gap, away from the route by
/// the route clearance, and never rises above the ground's underside nearer than the tall clearance
/// to the ground or the route (so none comes between the follow camera and the hand). The same input and seed give the same plan, bit
/// for bit: the only randomness is the plan's own stream.
/// </summary>
public static class SceneryPlanner
{
    const int AttemptsPerProp = 24;
    const float FloorMargin = 160f;

    public static SceneryPlan Plan(IReadOnlyList<SceneryBox> walkable, IReadOnlyList<SceneryBox> keepClear, IReadOnlyList<Vector3> route,
        float? fatalBottom, SceneryPalette palette, uint seed, SceneryRules rules)
    {
        var props = new List<SceneryProp>(rules.PropCount);
        if (walkable.Count == 0) return new SceneryPlan(0f, Vector3.Zero, Vector2.Zero, props);

        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var b in walkable) { lo = Vector3.Min(lo, b.Min); hi = Vector3.Max(hi, b.Max); }
        float floor = lo.Y - rules.Drop;
        // Below the fatal volume, so a falling hand is caught before it would meet the floor.
        if (fatalBottom is { } f) floor = MathF.Min(floor, f - 1.5f);
        var centre = new Vector3((lo.X + hi.X) * 0.5f, floor, (lo.Z + hi.Z) * 0.5f);
        var size = new Vector2(hi.X - lo.X + FloorMargin * 2f, hi.Z - lo.Z + FloorMargin * 2f);

        var rng = new SceneryRandom(seed);
        int attempts = rules.PropCount * AttemptsPerProp;
        for (int a = 0; a < attempts && props.Count < rules.PropCount; a++)
        {
            var box = walkable[rng.Below(walkable.Count)];
            var kind = PickKind(palette, rng.Next01());
            float radius = kind switch
            {
                SceneryPropKind.Rock => rng.Range(0.6f, 1.6f),
                SceneryPropKind.Tree => rng.Range(0.9f, 1.7f),
                _ => rng.Range(0.9f, 2f),
            };
            // Out from a point on the box's edge, mostly close to it.
            float u = rng.Next01();
            var at = EdgePoint(box, rng.Next01(), out var outward) + outward * (rules.EdgeGap + radius + rules.Reach * u * u);
            var spot = new Vector2(at.X, at.Z);
            float clear = Distance(spot, walkable, out float nearBottom, rules.TallClearance + radius);
            if (clear < rules.EdgeGap + radius) continue;
            if (Distance(spot, keepClear, out _, 0f) < rules.EdgeGap + radius) continue;
            float fromRoute = RouteDistance(spot, route);
            if (fromRoute < rules.RouteClearance + radius) continue;
            if (Crowded(spot, radius, props, rules.Spacing)) continue;

            // Near the ground or the route (a crossing between islands) a prop stays below the
            // ground's underside; only far from both may one rise above the course.
            bool nearGround = clear - radius < rules.TallClearance;
            bool near = nearGround || fromRoute - radius < rules.TallClearance;
            float ceiling = nearGround ? nearBottom - 0.3f - floor : near ? lo.Y - 0.3f - floor : float.MaxValue;
            float height = kind switch
            {
                SceneryPropKind.Rock => radius * rng.Range(0.7f, 1.3f),
                SceneryPropKind.Tree => rng.Range(3.5f, 6.5f) * (near ? 1f : rng.Range(1f, 1.8f)),
                _ => near ? ceiling * rng.Range(0.35f, 0.85f) : hi.Y - floor + rng.Range(-3f, 3f),
            };
            height = MathF.Min(height, ceiling);
            if (height < 0.5f) continue;
            props.Add(new SceneryProp(kind, new Vector3(at.X, floor, at.Z), radius, height, rng.Range(0f, 360f), rng.Below(SceneryMeshes.RockVariants)));
        }
        return new SceneryPlan(floor, centre, size, props);
    }

    /// <summary>The horizontal distance from <paramref name="p"/> to the nearest box, 0 inside one; <paramref name="nearBottom"/> is the lowest underside of the boxes within <paramref name="within"/>.</summary>
    public static float Distance(Vector2 p, IReadOnlyList<SceneryBox> boxes, out float nearBottom, float within)
    {
        float best = float.MaxValue;
        nearBottom = float.MaxValue;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            float dx = MathF.Max(0f, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
            float dz = MathF.Max(0f, MathF.Max(b.Min.Z - p.Y, p.Y - b.Max.Z));
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d < best) best = d;
            if (d < within) nearBottom = MathF.Min(nearBottom, b.Min.Y);
        }
        return best;
    }

    /// <summary>The horizontal distance from <paramref name="p"/> to the route's polyline (to its one point when it has one).</summary>
    public static float RouteDistance(Vector2 p, IReadOnlyList<Vector3> route)
    {
        float best = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            var a = new Vector2(route[i].X, route[i].Z);
            var b = i + 1 < route.Count ? new Vector2(route[i + 1].X, route[i + 1].Z) : a;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    static bool Crowded(Vector2 p, float radius, List<SceneryProp> props, float spacing)
    {
        for (int i = 0; i < props.Count; i++)
        {
            var q = props[i];
            float need = radius + q.Radius + spacing;
            if (Vector2.DistanceSquared(p, new Vector2(q.Base.X, q.Base.Z)) < need * need) return true;
        }
        return false;
    }

    static SceneryPropKind PickKind(SceneryPalette palette, float u) =>
        u < palette.TreeShare ? SceneryPropKind.Tree
        : u < palette.TreeShare + palette.PillarShare ? SceneryPropKind.Pillar
        : SceneryPropKind.Rock;

    // A point on the box's outline in the horizontal plane, at fraction t of its way round, and the outward direction there.
    static Vector2 EdgePointXz(SceneryBox b, float t, out Vector2 outward)
    {
        float w = b.Max.X - b.Min.X, d = b.Max.Z - b.Min.Z;
        float s = t * 2f * (w + d);
        if (s < w) { outward = new Vector2(0f, -1f); return new Vector2(b.Min.X + s, b.Min.Z); }
        s -= w;
        if (s < d) { outward = new Vector2(1f, 0f); return new Vector2(b.Max.X, b.Min.Z + s); }
        s -= d;
        if (s < w) { outward = new Vector2(0f, 1f); return new Vector2(b.Max.X - s, b.Max.Z); }
        s -= w;
        outward = new Vector2(-1f, 0f);
        return new Vector2(b.Min.X, b.Max.Z - MathF.Min(s, d));
    }

    static Vector3 EdgePoint(SceneryBox b, float t, out Vector3 outward)
    {
        var p = EdgePointXz(b, t, out var o);
        outward = new Vector3(o.X, 0f, o.Y);
        return new Vector3(p.X, 0f, p.Y);
    }

    /// <summary>A small generator of its own (xorshift), so a plan never depends on the game's random stream or the runtime's version.</summary>
    struct SceneryRandom
    {
        uint state;

        public SceneryRandom(uint seed) => state = seed == 0 ? 0x6D2B79F5u : seed;

        public uint NextUInt()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        public float Next01() => (NextUInt() >> 8) / (float)(1 << 24);

        public float Range(float from, float to) => from + (to - from) * Next01();

        public int Below(int n) => (int)(NextUInt() % (uint)n);
    }
}
