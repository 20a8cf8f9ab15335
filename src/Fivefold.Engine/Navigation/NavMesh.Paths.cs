/*
 * Finds walking routes over the mesh in three stages: both end points are snapped to polygons, A*
 * picks the chain of linked polygons between them, and a funnel pass pulls that chain into
 * corners. The search works flat in XZ; heights come back only when corners are written. Search
 * arrays, heap, corridor and portal lists belong to the mesh instance and are overwritten by each
 * query, so two queries on one mesh must not overlap. InitSearch must have sized the arrays to
 * cover the polygon indices before a search runs.
 */
using System.Numerics;

namespace Fivefold.Engine.Navigation;

public sealed partial class NavMesh
{
    // A* state by polygon, valid where searchStamp matches the current search.
    float[] cost = [];
    int[] parent = [];
    int[] searchStamp = [];
    bool[] closed = [];
    /// <summary>
    /// Where the cheapest known route enters each polygon, in XZ; the cost of the next crossing is
    /// measured from here.
    /// </summary>
    Vector2[] entry = [];
    int search;
    /// <summary>
    /// Binary min-heap on f, with the children of i at 2i + 1 and 2i + 2. A polygon can be in it
    /// several times.
    /// </summary>
    readonly List<(float f, int poly)> heap = new();
    readonly List<int> corridor = new();
    readonly List<Vector2> portalLeft = new(), portalRight = new();
    readonly List<int> portalPoly = new();

    /// <summary>
    /// Fresh stamps are 0 and FindCorridor raises the search number before using it, so no new
    /// entry looks visited.
    /// </summary>
    void InitSearch(int n)
    {
        cost = new float[n];
        parent = new int[n];
        searchStamp = new int[n];
        closed = new bool[n];
        entry = new Vector2[n];
    }

    /// <summary>
    /// A path over the mesh from the point nearest <paramref name="start"/> to the point nearest
    /// <paramref name="end"/>, shortened by string pulling. When the end lies in a region the start
    /// cannot reach, the path goes to the reachable point nearest to it and is marked partial.
    /// False (an invalid, empty path) only when there is no mesh.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, NavMeshPath path, int areaMask = AllAreas)
    {
        path.Clear();
        // Only bit 0 of the mask is tested; without it, or with a non-finite point, the result is
        // false and the path stays cleared.
        if ((areaMask & 1) == 0 || !IsFinite(start) || !IsFinite(end)) return false;
        var from = Nearest(start, float.PositiveInfinity, -1);
        if (!from.Hit) return false;
        return CalculatePath(from, end, path);
    }

    /// <summary>
    /// Expects a from that is a hit, since its polygon index is used unchecked.
    /// </summary>
    internal bool CalculatePath(NavMeshHit from, Vector3 end, NavMeshPath path)
    {
        path.Clear();
        int island = polygons[from.Polygon].Island;
        var anywhere = Nearest(end, float.PositiveInfinity, -1);
        var to = anywhere.Hit && polygons[anywhere.Polygon].Island == island ? anywhere : Nearest(end, float.PositiveInfinity, island);
        // Complete also covers an equally near point on the start's island: with distances 0.5 and
        // 0.50005 the path still counts as complete, with 0.5 and 0.6 it is partial.
        bool complete = to.Polygon == anywhere.Polygon || to.Distance <= anywhere.Distance + 1e-4f;

        FindCorridor(from.Polygon, to.Polygon, Flat(from.Position), Flat(to.Position));
        StringPull(from.Position, to.Position, path.corners);
        path.Status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    /// <summary>A* over polygons, costed between the midpoints of the edges crossed; fills <see cref="corridor"/>.</summary>
    void FindCorridor(int startPoly, int endPoly, Vector2 startXZ, Vector2 endXZ)
    {
        corridor.Clear();
        // Raising the number invalidates all earlier state without clearing the arrays. Before it
        // can overflow, the stamps are wiped so that old ones cannot match reused numbers.
        if (++search == int.MaxValue) { Array.Clear(searchStamp); search = 1; }
        heap.Clear();
        // The parent of -1 marks the start and ends the walk back along the parents.
        Open(startPoly, -1, 0f, startXZ, endXZ);
        while (heap.Count > 0)
        {
            int current = Pop();
            // A cheaper route pushes a polygon again and leaves its old entry in the heap; that
            // entry is dropped here when it surfaces.
            if (closed[current]) continue;
            closed[current] = true;
            if (current == endPoly) break;
            var p = polygons[current];
            for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++)
            {
                var link = links[l];
                int next = link.To;
                // The stamp is tested first because closed may still hold a value from an earlier
                // search.
                if (searchStamp[next] == search && closed[next]) continue;
                // The end polygon is entered at the edge point closest to the end, not at the
                // midpoint.
                var at = next == endPoly ? ClampToSegment(link.A, link.B, endXZ) : link.Mid;
                float g = cost[current] + Vector2.Distance(entry[current], at);
                if (next == endPoly) g += Vector2.Distance(at, endXZ);
                if (searchStamp[next] == search && g >= cost[next]) continue;
                Open(next, current, g, at, endXZ);
            }
        }
        // The end is on the start's island, so the search has reached it.
        for (int p = endPoly; p >= 0; p = parent[p]) corridor.Add(p);
        // Parents lead from end to start, while StringPull needs the corridor in travel order.
        corridor.Reverse();
    }

    void Open(int poly, int from, float g, Vector2 at, Vector2 goal)
    {
        searchStamp[poly] = search;
        closed[poly] = false;
        cost[poly] = g;
        parent[poly] = from;
        entry[poly] = at;
        Push(g + Vector2.Distance(at, goal), poly);
    }

    void Push(float f, int poly)
    {
        heap.Add((f, poly));
        int i = heap.Count - 1;
        // Parents slide down until the place for f is found. Pushing 2 onto 3, 5, 4 moves 5 and
        // then 3 down, and 2 lands at the root.
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (heap[up].f <= f) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (f, poly);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry refills the root and sinks below any smaller child.
    /// </summary>
    int Pop()
    {
        int top = heap[0].poly;
        var last = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        int n = heap.Count;
        if (n == 0) return top;
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && heap[c + 1].f < heap[c].f) c++;
            if (heap[c].f >= last.f) break;
            heap[i] = heap[c];
            i = c;
        }
        heap[i] = last;
        return top;
    }

    /// <summary>
    /// The funnel algorithm over the edges of the corridor: the path bends only at edge end points,
    /// where a straight line would leave the corridor.
    /// </summary>
    void StringPull(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        portalLeft.Clear(); portalRight.Clear(); portalPoly.Clear();
        var s = Flat(start);
        var e = Flat(end);
        // Start and end go in as zero-width portals, and portalPoly holds the polygon entered at
        // each portal, later used for corner heights.
        portalLeft.Add(s); portalRight.Add(s); portalPoly.Add(corridor[0]);
        for (int i = 0; i + 1 < corridor.Count; i++)
        {
            var link = FindLink(corridor[i], corridor[i + 1]);
            // Sides are judged against the way from the polygon's centre to the edge, so A and B
            // may be stored in either order.
            var travel = link.Mid - Centre(polygons[corridor[i]]);
            // Left is counter-clockwise from the direction of travel (x right, z up, seen from above).
            bool aIsLeft = Cross(travel, link.A - link.Mid) > 0f;
            portalLeft.Add(aIsLeft ? link.A : link.B);
            portalRight.Add(aIsLeft ? link.B : link.A);
            portalPoly.Add(corridor[i + 1]);
        }
        portalLeft.Add(e); portalRight.Add(e); portalPoly.Add(corridor[^1]);

        corners.Add(start);
        var apex = s;
        var left = s;
        var right = s;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portalLeft.Count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];
            // The right side moves only if that narrows the funnel. With apex (0, 0), left (-1, 1)
            // and right (1, 1), r = (0.5, 2) gives 1.5 and then -2.5, so right moves in; r = (-3,
            // 2) gives 5 and then 1, so it has crossed the left side and left becomes a corner.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (Same(apex, right) || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left, portalPoly[leftIndex]);
                    apex = left; apexIndex = leftIndex;
                    right = left = apex; rightIndex = leftIndex = apexIndex;
                    // Scanning restarts at the portal after the new apex, because the later ones
                    // were judged from the old one.
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (Same(apex, left) || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right, portalPoly[rightIndex]);
                    apex = right; apexIndex = rightIndex;
                    right = left = apex; rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        // The path finishes exactly on end: a last corner within 1e-4 of it is replaced, so
        // coinciding start and end leave one corner.
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
        else corners[^1] = end;
    }

    /// <summary>
    /// Needs corners to hold the start already. The point is clamped to the polygon's bounds for
    /// the height lookup only; its own XZ is kept.
    /// </summary>
    void AddCorner(List<Vector3> corners, Vector2 xz, int poly)
    {
        var p = polygons[poly];
        var c = new Vector3(xz.X, p.HeightAt(Math.Clamp(xz.X, p.MinX, p.MaxX), Math.Clamp(xz.Y, p.MinZ, p.MaxZ)), xz.Y);
        if (Vector3.DistanceSquared(corners[^1], c) > 1e-8f) corners.Add(c);
    }

    NavMeshLink FindLink(int from, int to)
    {
        var p = polygons[from];
        NavMeshLink best = default;
        // Starting below zero lets even a zero-length link be chosen.
        float bestLength = -1f;
        // Two polygons may share more than one edge piece; the longest one is the natural crossing.
        for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++)
        {
            if (links[l].To != to) continue;
            float len = Vector2.DistanceSquared(links[l].A, links[l].B);
            if (len > bestLength) { bestLength = len; best = links[l]; }
        }
        return best;
    }

    static Vector2 Centre(in NavMeshPolygon p) => new((p.MinX + p.MaxX) * 0.5f, (p.MinZ + p.MaxZ) * 0.5f);
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    /// <summary>
    /// Positive when b lies counter-clockwise of a, zero when they are parallel.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    static Vector2 ClampToSegment(Vector2 a, Vector2 b, Vector2 q)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // For a = (0, 0), b = (4, 0), q = (6, 3), t is 24 / 16 = 1.5, clamped to 1, which gives b.
        // A zero-length segment gives a.
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }
}
