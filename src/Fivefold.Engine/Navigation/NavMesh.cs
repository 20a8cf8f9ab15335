using System.Numerics;
using Fivefold.Engine.Rendering;

namespace Fivefold.Engine.Navigation;

/// <summary>
/// The walkable surface of a scene as convex polygons joined by shared edges, with nearest-point
/// and path queries. Built once per scene (see <see cref="Build"/>) and read-only afterwards.
/// Queries reuse internal buffers, so one mesh serves one thread.
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>Area mask matching every area; the mesh has one walkable area, bit 0.</summary>
    public const int AllAreas = -1;

    const float BucketSize = 8f;

    readonly NavMeshPolygon[] polygons;
    readonly NavMeshLink[] links;
    readonly float minX, minZ;
    readonly int bucketsX, bucketsZ;
    readonly int[] bucketStart;
    readonly int[] bucketItems;
    readonly int[] visitStamp;
    int stamp;

    internal NavMesh(NavMeshBuildSettings settings, NavMeshPolygon[] polygons, NavMeshLink[] links, float cellSize)
    {
        Settings = settings;
        CellSize = cellSize;
        this.links = links;
        this.polygons = polygons;
        IslandCount = LabelIslands(polygons, links);
        visitStamp = new int[polygons.Length];

        float maxX = float.MinValue, maxZ = float.MinValue;
        minX = float.MaxValue; minZ = float.MaxValue;
        foreach (var p in polygons)
        {
            minX = MathF.Min(minX, p.MinX); minZ = MathF.Min(minZ, p.MinZ);
            maxX = MathF.Max(maxX, p.MaxX); maxZ = MathF.Max(maxZ, p.MaxZ);
        }
        if (polygons.Length == 0) { minX = minZ = 0f; maxX = maxZ = 0f; }
        bucketsX = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / BucketSize));
        bucketsZ = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / BucketSize));
        var counts = new int[bucketsX * bucketsZ + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 0 ? null : (int[])counts.Clone();
            if (pass == 1) bucketItems = new int[counts[^1]];
            for (int i = 0; i < polygons.Length; i++)
            {
                var p = polygons[i];
                int bx0 = BucketX(p.MinX), bx1 = BucketX(p.MaxX), bz0 = BucketZ(p.MinZ), bz1 = BucketZ(p.MaxZ);
                for (int bz = bz0; bz <= bz1; bz++)
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * bucketsX + bx;
                        if (pass == 0) counts[b + 1]++;
                        else bucketItems![fill![b]++] = i;
                    }
            }
            if (pass == 0)
                for (int b = 0; b < bucketsX * bucketsZ; b++) counts[b + 1] += counts[b];
        }
        bucketStart = counts;
        bucketItems ??= [];
        InitSearch(polygons.Length);
    }

    public NavMeshBuildSettings Settings { get; }

    /// <summary>Side of the sampling cells the mesh was built from; edges are exact to about this.</summary>
    public float CellSize { get; }

    public int PolygonCount => polygons.Length;
    public ReadOnlySpan<NavMeshLink> Links => links;

    /// <summary>Separate walkable regions with no path between them.</summary>
    public int IslandCount { get; }

    /// <summary>Builds a mesh from world-space geometry; takes milliseconds for a level.</summary>
    public static NavMesh Build(IReadOnlyList<NavMeshSource> sources, NavMeshBuildSettings? settings = null) =>
        NavMeshBuilder.Build(sources, settings ?? new NavMeshBuildSettings());

    internal static NavMesh Empty(NavMeshBuildSettings settings) => new(settings, [], [], settings.CellSize);

    /// <summary>
    /// The point of the mesh nearest to <paramref name="sourcePosition"/> within
    /// <paramref name="maxDistance"/> (pass <see cref="float.PositiveInfinity"/> for no limit).
    /// False, with <see cref="NavMeshHit.None"/>, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = NavMeshHit.None;
        if ((areaMask & 1) == 0 || !(maxDistance >= 0f) || !IsFinite(sourcePosition)) return false;
        // A crowd asks for the same point (its target) in one frame; the mesh never changes, so the answer holds.
        if (hasLastSample && SameBits(sourcePosition, lastSamplePosition) && BitConverter.SingleToInt32Bits(maxDistance) == BitConverter.SingleToInt32Bits(lastSampleDistance))
        {
            hit = lastSampleHit;
            return hit.Hit;
        }
        hit = Nearest(sourcePosition, maxDistance, -1);
        lastSamplePosition = sourcePosition;
        lastSampleDistance = maxDistance;
        lastSampleHit = hit;
        hasLastSample = true;
        return hit.Hit;
    }

    bool hasLastSample;
    Vector3 lastSamplePosition;
    float lastSampleDistance;
    NavMeshHit lastSampleHit;

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Draws every polygon's outline with the debug lines (shown only while debug drawing is on).</summary>
    public void DrawDebug(DebugDraw draw, Color color, float duration = 0f)
    {
        if (!draw.Enabled) return;
        foreach (var p in polygons)
        {
            var a = new Vector3(p.MinX, p.HeightAt(p.MinX, p.MinZ), p.MinZ);
            var b = new Vector3(p.MaxX, p.HeightAt(p.MaxX, p.MinZ), p.MinZ);
            var c = new Vector3(p.MaxX, p.HeightAt(p.MaxX, p.MaxZ), p.MaxZ);
            var d = new Vector3(p.MinX, p.HeightAt(p.MinX, p.MaxZ), p.MaxZ);
            draw.Line(a, b, color, duration);
            draw.Line(b, c, color, duration);
            draw.Line(c, d, color, duration);
            draw.Line(d, a, color, duration);
        }
    }

    /// <summary>Nearest point within <paramref name="maxDistance"/>, on one island or (island -1) on any.</summary>
    internal NavMeshHit Nearest(Vector3 q, float maxDistance, int island)
    {
        if (polygons.Length == 0) return NavMeshHit.None;
        NextStamp();
        int cx = BucketX(q.X), cz = BucketZ(q.Z);
        float best = maxDistance;
        int bestPoly = -1;
        var bestPoint = Vector3.Zero;
        int maxRing = Math.Max(Math.Max(cx, bucketsX - 1 - cx), Math.Max(cz, bucketsZ - 1 - cz));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Any polygon in this ring is at least (ring - 1) buckets away in X and Z.
            if ((ring - 1) * BucketSize > best) break;
            for (int bz = cz - ring; bz <= cz + ring; bz++)
            {
                if ((uint)bz >= (uint)bucketsZ) continue;
                bool edgeRow = bz == cz - ring || bz == cz + ring;
                for (int bx = cx - ring; bx <= cx + ring; bx += edgeRow ? 1 : 2 * Math.Max(ring, 1))
                {
                    if ((uint)bx < (uint)bucketsX) Visit(bz * bucketsX + bx, q, island, ref best, ref bestPoly, ref bestPoint);
                    if (ring == 0) break;
                }
            }
        }
        return bestPoly < 0 ? NavMeshHit.None : new NavMeshHit(bestPoint, best, bestPoly);
    }

    void Visit(int bucket, Vector3 q, int island, ref float best, ref int bestPoly, ref Vector3 bestPoint)
    {
        for (int j = bucketStart[bucket]; j < bucketStart[bucket + 1]; j++)
        {
            int i = bucketItems[j];
            if (visitStamp[i] == stamp) continue;
            visitStamp[i] = stamp;
            ref readonly var p = ref polygons[i];
            if (island >= 0 && p.Island != island) continue;
            // Farther in X and Z alone than the best so far: no need for the exact point.
            float dx = MathF.Max(MathF.Max(p.MinX - q.X, q.X - p.MaxX), 0f), dz = MathF.Max(MathF.Max(p.MinZ - q.Z, q.Z - p.MaxZ), 0f);
            if (dx * dx + dz * dz > best * best) continue;
            var c = ClosestPoint(p, q);
            float d = Vector3.Distance(c, q);
            if (d <= best && (bestPoly < 0 || d < best))
            {
                best = d;
                bestPoly = i;
                bestPoint = c;
            }
        }
    }

    /// <summary>The point of a polygon nearest to <paramref name="q"/>.</summary>
    internal static Vector3 ClosestPoint(in NavMeshPolygon p, Vector3 q)
    {
        float k = (q.Y - p.HeightAt(q.X, q.Z)) / (1f + p.A * p.A + p.B * p.B);
        float x = q.X + p.A * k, z = q.Z + p.B * k;
        if (p.ContainsXZ(x, z)) return new Vector3(x, p.HeightAt(x, z), z);
        // Outside the rectangle: the nearest point lies on one of its four edges.
        var c00 = new Vector3(p.MinX, p.HeightAt(p.MinX, p.MinZ), p.MinZ);
        var c10 = new Vector3(p.MaxX, p.HeightAt(p.MaxX, p.MinZ), p.MinZ);
        var c11 = new Vector3(p.MaxX, p.HeightAt(p.MaxX, p.MaxZ), p.MaxZ);
        var c01 = new Vector3(p.MinX, p.HeightAt(p.MinX, p.MaxZ), p.MaxZ);
        var best = OnSegment(c00, c10, q);
        float bd = Vector3.DistanceSquared(best, q);
        Keep(OnSegment(c10, c11, q), q, ref best, ref bd);
        Keep(OnSegment(c11, c01, q), q, ref best, ref bd);
        Keep(OnSegment(c01, c00, q), q, ref best, ref bd);
        return best;
    }

    static void Keep(Vector3 c, Vector3 q, ref Vector3 best, ref float bd)
    {
        float d = Vector3.DistanceSquared(c, q);
        if (d < bd) { bd = d; best = c; }
    }

    static Vector3 OnSegment(Vector3 a, Vector3 b, Vector3 q)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>The polygon under (x, z) whose surface is nearest to height <paramref name="y"/> and within <paramref name="maxDy"/>; -1 if none.</summary>
    internal int Locate(float x, float z, float y, float maxDy)
    {
        if (polygons.Length == 0) return -1;
        int bx = BucketX(x), bz = BucketZ(z);
        int b = bz * bucketsX + bx;
        int best = -1;
        float bestDy = maxDy;
        for (int j = bucketStart[b]; j < bucketStart[b + 1]; j++)
        {
            int i = bucketItems[j];
            ref readonly var p = ref polygons[i];
            if (!p.ContainsXZ(x, z, 1e-4f)) continue;
            float dy = MathF.Abs(p.HeightAt(x, z) - y);
            if (dy <= bestDy) { bestDy = dy; best = i; }
        }
        return best;
    }

    int BucketX(float x) => Math.Clamp((int)((x - minX) / BucketSize), 0, bucketsX - 1);
    int BucketZ(float z) => Math.Clamp((int)((z - minZ) / BucketSize), 0, bucketsZ - 1);

    void NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visitStamp);
            stamp = 1;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static int LabelIslands(NavMeshPolygon[] polygons, NavMeshLink[] links)
    {
        var island = new int[polygons.Length];
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int count = 0;
        for (int i = 0; i < polygons.Length; i++)
        {
            if (island[i] >= 0) continue;
            island[i] = count;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var p = polygons[stack.Pop()];
                for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++)
                {
                    int to = links[l].To;
                    if (island[to] >= 0) continue;
                    island[to] = count;
                    stack.Push(to);
                }
            }
            count++;
        }
        for (int i = 0; i < polygons.Length; i++) polygons[i] = polygons[i] with { Island = island[i] };
        return count;
    }
}
