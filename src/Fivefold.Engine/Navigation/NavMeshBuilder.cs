/*
 * Turns triangle geometry into a NavMesh through one builder instance per call of Build. SetUpGrid
 * fixes the grid, Rasterize appends spans to raw, and CompactSpans sorts them into parallel arrays
 * that the later stages index by span number. MarkWalkable, Connect and Erode then narrow walkable
 * and links, and MakePolygons groups what is left into rectangles. Each stage reads what the
 * earlier ones wrote, so their order is fixed. The neighbour of span s in direction d is links[s *
 * 4 + d], with -1 for none.
 */
using System.Numerics;

namespace Fivefold.Engine.Navigation;

/// <summary>
/// Builds a mesh from static geometry without voxels: a vertical line through the centre of each
/// cell finds where the geometry is solid; the tops of solid spans that are flat enough and have
/// head room are walkable; neighbouring walkable tops within a step are joined; everything closer
/// than the agent radius to an edge is removed; the rest is merged into coplanar rectangles.
/// </summary>
internal sealed class NavMeshBuilder
{
    const int MaxCells = 8_000_000;
    /// <summary>
    /// Directions 0 to 3 are -x, +z, +x, -z, so (d + 2) % 4 is the opposite of d. The literal
    /// direction numbers in Erode, Relax and MakePolygons depend on this order.
    /// </summary>
    static readonly int[] DirX = [-1, 0, 1, 0];
    static readonly int[] DirZ = [0, 1, 0, -1];

    /// <summary>
    /// One solid stretch of a column, measured at the cell centre. A, B and C give the plane of its
    /// top as y = A * x + B * z + C, and SlopeCos is the cosine of that plane's tilt.
    /// </summary>
    struct RawSpan
    {
        public int Column;
        public float Bottom, Top, A, B, C, SlopeCos;
    }

    readonly NavMeshBuildSettings settings;
    float cell, originX, originZ;
    int width, depth;

    RawSpan[] raw = new RawSpan[1024];
    int rawCount;

    // Spans by column (compressed rows).
    int[] columnStart = [];
    float[] bottom = [], top = [], planeA = [], planeB = [], planeC = [], slopeCos = [];
    int[] spanColumn = [];
    bool[] walkable = [];
    int[] links = [];
    int spanCount;

    NavMeshBuilder(NavMeshBuildSettings settings) => this.settings = settings;

    public static NavMesh Build(IReadOnlyList<NavMeshSource> sources, NavMeshBuildSettings settings)
    {
        var b = new NavMeshBuilder(settings);
        // Without a single vertex finite in X and Z there is no grid to work on, so the result is
        // a mesh with no polygons.
        if (!b.SetUpGrid(sources)) return NavMesh.Empty(settings);
        foreach (var s in sources) b.Rasterize(s);
        // Sources may overlap in a column, so all of them must be rasterized before the spans are
        // sorted and merged.
        b.CompactSpans();
        b.MarkWalkable();
        b.Connect();
        b.Erode();
        return b.MakePolygons();
    }

    bool SetUpGrid(IReadOnlyList<NavMeshSource> sources)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in sources)
            foreach (var v in s.Vertices)
            {
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Z)) continue;
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
            }
        if (minX > maxX) return false;
        // The lower bound keeps a zero or negative setting from breaking the divisions by cell.
        cell = MathF.Max(settings.CellSize, 0.01f);
        // A huge level gets coarser cells rather than an unbounded build.
        while ((double)((maxX - minX) / cell + 1) * ((maxZ - minZ) / cell + 1) > MaxCells) cell *= 1.5f;
        originX = minX;
        originZ = minZ;
        // The extra column keeps the grid at least one cell wide when the geometry has no extent
        // in X: 0 units give 1 column, 10 units at 0.25 give 41.
        width = (int)MathF.Ceiling((maxX - minX) / cell) + 1;
        depth = (int)MathF.Ceiling((maxZ - minZ) / cell) + 1;
        return true;
    }

    /// <summary>
    /// Scratch for convex sources, one entry per cell of the source's own bounds: lowest and
    /// highest crossing, and the triangle hit highest. It is kept between sources and only grows.
    /// </summary>
    float[] solidMin = [], solidMax = [];
    int[] solidTop = [];
    (float a, float b, float c, float cos)[] triPlanes = [];

    void Rasterize(NavMeshSource source)
    {
        var v = source.Vertices;
        var idx = source.Indices;
        int triCount = idx.Length / 3;
        if (triPlanes.Length < triCount) triPlanes = new (float, float, float, float)[triCount];

        int bi0 = int.MaxValue, bk0 = int.MaxValue, bi1 = int.MinValue, bk1 = int.MinValue;
        foreach (var p in v)
        {
            bi0 = Math.Min(bi0, CellOfX(p.X, true)); bi1 = Math.Max(bi1, CellOfX(p.X, false));
            bk0 = Math.Min(bk0, CellOfZ(p.Z, true)); bk1 = Math.Max(bk1, CellOfZ(p.Z, false));
        }
        bi0 = Math.Max(bi0, 0); bk0 = Math.Max(bk0, 0); bi1 = Math.Min(bi1, width - 1); bk1 = Math.Min(bk1, depth - 1);
        // An empty range means that no cell centre lies within the source's bounds, so it adds
        // nothing.
        if (bi0 > bi1 || bk0 > bk1) return;
        int bw = bi1 - bi0 + 1, bd = bk1 - bk0 + 1;
        if (source.Convex)
        {
            int n = bw * bd;
            if (solidMin.Length < n) { solidMin = new float[n]; solidMax = new float[n]; solidTop = new int[n]; }
            // Minimum above maximum marks a cell that no triangle has crossed. Entries left by an
            // earlier, larger source must be reset here.
            Array.Fill(solidMin, float.MaxValue, 0, n);
            Array.Fill(solidMax, float.MinValue, 0, n);
        }

        for (int t = 0; t < triCount; t++)
        {
            var a = v[idx[t * 3]];
            var b = v[idx[t * 3 + 1]];
            var c = v[idx[t * 3 + 2]];
            var nrm = Vector3.Cross(b - a, c - a);
            float len = nrm.Length();
            // Triangles without area have no normal, and dividing by their length would spoil the
            // plane.
            if (len < 1e-12f) continue;
            nrm /= len;
            // Vertical faces are never crossed by a vertical line; their neighbours bound the solid.
            if (MathF.Abs(nrm.Y) < 1e-4f) continue;
            // Solves the plane equation through a for y. A normal of (-0.6, 0.8, 0) gives pa =
            // 0.75, a rise of 0.75 per unit of x.
            float pa = -nrm.X / nrm.Y, pb = -nrm.Z / nrm.Y, pc = a.Y + (nrm.X * a.X + nrm.Z * a.Z) / nrm.Y;
            // The absolute value makes the slope independent of the winding, so a triangle facing
            // down counts like one facing up.
            triPlanes[t] = (pa, pb, pc, MathF.Abs(nrm.Y));

            int i0 = Math.Max(bi0, CellOfX(MathF.Min(a.X, MathF.Min(b.X, c.X)), true));
            int i1 = Math.Min(bi1, CellOfX(MathF.Max(a.X, MathF.Max(b.X, c.X)), false));
            int k0 = Math.Max(bk0, CellOfZ(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), true));
            int k1 = Math.Min(bk1, CellOfZ(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), false));
            for (int k = k0; k <= k1; k++)
            {
                float z = originZ + (k + 0.5f) * cell;
                for (int i = i0; i <= i1; i++)
                {
                    float x = originX + (i + 0.5f) * cell;
                    if (!InsideXZ(a, b, c, x, z)) continue;
                    float y = pa * x + pb * z + pc;
                    if (source.Convex)
                    {
                        int j = (k - bk0) * bw + (i - bi0);
                        if (y < solidMin[j]) solidMin[j] = y;
                        // The plane kept is that of the highest triangle, since that is the
                        // surface an agent would stand on.
                        if (y > solidMax[j]) { solidMax[j] = y; solidTop[j] = t; }
                    }
                    else AddRaw(k * width + i, y, y, triPlanes[t]);
                }
            }
        }

        if (!source.Convex) return;
        for (int k = 0; k < bd; k++)
            for (int i = 0; i < bw; i++)
            {
                int j = k * bw + i;
                if (solidMax[j] < solidMin[j]) continue;
                AddRaw((k + bk0) * width + i + bi0, solidMin[j], solidMax[j], triPlanes[solidTop[j]]);
            }
    }

    void AddRaw(int column, float lo, float hi, (float a, float b, float c, float cos) plane)
    {
        if (rawCount == raw.Length) Array.Resize(ref raw, raw.Length * 2);
        raw[rawCount++] = new RawSpan { Column = column, Bottom = lo, Top = hi, A = plane.a, B = plane.b, C = plane.c, SlopeCos = plane.cos };
    }

    /// <summary>Sorts the raw spans into columns and merges the overlapping ones of each column.</summary>
    void CompactSpans()
    {
        int columns = width * depth;
        // Counting sort by column: counts[c + 1] first holds the size of column c, and the running
        // sum turns counts[c] into its first index. The clone advances while filling, so counts
        // still holds the starts for the merge below.
        var counts = new int[columns + 1];
        for (int r = 0; r < rawCount; r++) counts[raw[r].Column + 1]++;
        for (int c = 0; c < columns; c++) counts[c + 1] += counts[c];
        var sorted = new RawSpan[rawCount];
        var fill = (int[])counts.Clone();
        for (int r = 0; r < rawCount; r++) sorted[fill[raw[r].Column]++] = raw[r];
        // Releases the raw spans; AddRaw can't be used after this.
        raw = [];

        columnStart = new int[columns + 1];
        // Sized for the case that nothing merges. Only the first spanCount entries are valid, so
        // later loops must stop there, not at the array length.
        bottom = new float[rawCount]; top = new float[rawCount];
        planeA = new float[rawCount]; planeB = new float[rawCount]; planeC = new float[rawCount];
        slopeCos = new float[rawCount]; spanColumn = new int[rawCount];
        int n = 0;
        for (int c = 0; c < columns; c++)
        {
            columnStart[c] = n;
            int s0 = counts[c], s1 = counts[c + 1];
            if (s0 == s1) continue;
            // Few spans per column: insertion sort by bottom.
            for (int i = s0 + 1; i < s1; i++)
            {
                var x = sorted[i];
                int j = i - 1;
                while (j >= s0 && sorted[j].Bottom > x.Bottom) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = x;
            }
            var cur = sorted[s0];
            // Runs one step past the last span so that the span still open in cur is written too.
            for (int i = s0 + 1; i <= s1; i++)
            {
                // Spans that overlap or lie within 0.01 become one. A floor at 0 and a box from
                // 0.005 to 1 give a span from 0 to 1 with the box's top plane, so the floor under
                // the box is no longer a surface. A span ending lower than cur changes nothing.
                if (i < s1 && sorted[i].Bottom <= cur.Top + 0.01f)
                {
                    if (sorted[i].Top > cur.Top)
                    {
                        cur.Top = sorted[i].Top;
                        cur.A = sorted[i].A; cur.B = sorted[i].B; cur.C = sorted[i].C; cur.SlopeCos = sorted[i].SlopeCos;
                    }
                    continue;
                }
                bottom[n] = cur.Bottom; top[n] = cur.Top;
                planeA[n] = cur.A; planeB[n] = cur.B; planeC[n] = cur.C; slopeCos[n] = cur.SlopeCos;
                spanColumn[n] = c;
                n++;
                if (i < s1) cur = sorted[i];
            }
        }
        // Closing entry: it lets columnStart[c + 1] end the last column as well, which Ceiling and
        // Connect rely on.
        columnStart[columns] = n;
        spanCount = n;
    }

    /// <summary>
    /// Underside of the next span up in the same column, or infinity above the topmost. It works
    /// because the spans of a column are numbered from bottom to top.
    /// </summary>
    float Ceiling(int s) => s + 1 < columnStart[spanColumn[s] + 1] ? bottom[s + 1] : float.PositiveInfinity;

    void MarkWalkable()
    {
        walkable = new bool[spanCount];
        // The clamp keeps the limit above zero. The small allowance lets a slope of exactly
        // MaxSlope pass despite rounding: 45 degrees needs a cosine of about 0.7070.
        float minCos = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 89.9f) * MathF.PI / 180f) - 1e-4f;
        for (int s = 0; s < spanCount; s++)
            walkable[s] = slopeCos[s] >= minCos && Ceiling(s) - top[s] >= settings.AgentHeight;
    }

    void Connect()
    {
        links = new int[spanCount * 4];
        Array.Fill(links, -1);
        for (int s = 0; s < spanCount; s++)
        {
            if (!walkable[s]) continue;
            int col = spanColumn[s];
            int ci = col % width, ck = col / width;
            for (int d = 0; d < 4; d++)
            {
                int ni = ci + DirX[d], nk = ck + DirZ[d];
                if ((uint)ni >= (uint)width || (uint)nk >= (uint)depth) continue;
                int nc = nk * width + ni;
                int best = -1;
                float bestDy = float.MaxValue;
                for (int t = columnStart[nc]; t < columnStart[nc + 1]; t++)
                {
                    if (!walkable[t]) continue;
                    float dy = MathF.Abs(top[t] - top[s]);
                    if (dy > settings.StepHeight) continue;
                    // Head room while crossing is the lower ceiling less the higher floor. With
                    // tops at 0 and 0.3 and a ceiling at 2.2 over the first, 1.9 is left, too
                    // little for a height of 2 although the first span alone has 2.2. As long as
                    // StepHeight is less than AgentHeight, at most one span per neighbouring
                    // column passes both tests, so links run both ways.
                    float room = MathF.Min(Ceiling(s), Ceiling(t)) - MathF.Max(top[s], top[t]);
                    if (room < settings.AgentHeight || dy >= bestDy) continue;
                    best = t;
                    bestDy = dy;
                }
                links[s * 4 + d] = best;
            }
        }
    }

    /// <summary>Removes every walkable span nearer than the agent radius to an edge (chamfer distance, 2 per cell, 3 per diagonal).</summary>
    void Erode()
    {
        var dist = new int[spanCount];
        for (int s = 0; s < spanCount; s++)
        {
            if (!walkable[s]) { dist[s] = 0; continue; }
            bool edge = false;
            for (int d = 0; d < 4; d++) edge |= links[s * 4 + d] < 0;
            // Half of the maximum marks a distance not yet known and leaves room for Relax to add
            // 2 or 3 without overflow.
            dist[s] = edge ? 0 : int.MaxValue / 2;
        }
        // Forward pass reads the -x and -z neighbours, backward the +x and +z ones.
        for (int s = 0; s < spanCount; s++) Relax(dist, s, 0, 3);
        // Spans are numbered along x within rows of z, so running backward has the +x and +z
        // neighbours done before they are read.
        for (int s = spanCount - 1; s >= 0; s--) Relax(dist, s, 2, 1);

        // Two units per cell, rounded up to whole cells. Radius 0.5 with cells of 0.25 gives 4:
        // along a straight edge the cells at distance 0 and 2 go, and the one at 4 stays. A radius
        // of 0 removes nothing.
        int limit = (int)MathF.Ceiling(settings.AgentRadius / cell) * 2;
        for (int s = 0; s < spanCount; s++)
            if (walkable[s] && dist[s] < limit) walkable[s] = false;
        // Cuts links from and to removed spans, so that MakePolygons, which follows links without
        // testing walkable, can't step onto one.
        for (int s = 0; s < spanCount * 4; s++)
            if (links[s] >= 0 && (!walkable[links[s]] || !walkable[s / 4])) links[s] = -1;
    }

    /// <summary>
    /// Lowers the distance of s from four neighbours: d1, d2, the diagonal between them, and the
    /// diagonal of d2 with the opposite of d1. Diagonals are reached through links, so a distance
    /// doesn't spread across a gap.
    /// </summary>
    void Relax(int[] dist, int s, int d1, int d2)
    {
        if (!walkable[s]) return;
        int a = links[s * 4 + d1];
        if (a >= 0)
        {
            dist[s] = Math.Min(dist[s], dist[a] + 2);
            int diag = links[a * 4 + d2];
            if (diag >= 0) dist[s] = Math.Min(dist[s], dist[diag] + 3);
        }
        int b = links[s * 4 + d2];
        if (b >= 0)
        {
            dist[s] = Math.Min(dist[s], dist[b] + 2);
            int diag = links[b * 4 + (d1 + 2) % 4];
            if (diag >= 0) dist[s] = Math.Min(dist[s], dist[diag] + 3);
        }
    }

    /// <summary>
    /// True if t continues the surface of s: nearly equal slopes, and the plane of s meets the top
    /// of t at t's cell centre. The height test separates parallel floors, such as a step of 0.1.
    /// Callers pass the rectangle's seed as s, so small deviations can't add up from cell to cell.
    /// </summary>
    bool Coplanar(int s, int t)
    {
        if (MathF.Abs(planeA[s] - planeA[t]) > 1e-3f || MathF.Abs(planeB[s] - planeB[t]) > 1e-3f) return false;
        int col = spanColumn[t];
        float x = originX + (col % width + 0.5f) * cell, z = originZ + (col / width + 0.5f) * cell;
        return MathF.Abs(planeA[s] * x + planeB[s] * z + planeC[s] - top[t]) < 0.02f;
    }

    NavMesh MakePolygons()
    {
        var owner = new int[spanCount];
        Array.Fill(owner, -1);
        var rects = new List<(int i0, int k0, int w, int h, int seed)>();
        var row = new List<int>();
        var next = new List<int>();
        int maxSide = Math.Max(1, settings.MaxPolygonCells);

        // The seed is the lowest-numbered free span. Its rectangle grows along +x first and then
        // by whole rows along +z, taking only free spans, so no span belongs to two rectangles.
        for (int s0 = 0; s0 < spanCount; s0++)
        {
            if (!walkable[s0] || owner[s0] >= 0) continue;
            int id = rects.Count;
            row.Clear();
            row.Add(s0);
            for (int t = links[s0 * 4 + 2]; t >= 0 && row.Count < maxSide && owner[t] < 0 && Coplanar(s0, t); t = links[t * 4 + 2])
                row.Add(t);
            foreach (var t in row) owner[t] = id;
            int h = 1;
            while (h < maxSide)
            {
                // The lists swap after each accepted row, so next still holds an older row here.
                next.Clear();
                bool ok = true;
                for (int j = 0; j < row.Count && ok; j++)
                {
                    int t = links[row[j] * 4 + 1];
                    // A row is taken whole or not at all. Its cells must also be linked to each
                    // other along +x, because SideLinks later walks the last row that way.
                    ok = t >= 0 && owner[t] < 0 && Coplanar(s0, t) && (j == 0 || links[next[j - 1] * 4 + 2] == t);
                    if (ok) next.Add(t);
                }
                if (!ok) break;
                foreach (var t in next) owner[t] = id;
                (row, next) = (next, row);
                h++;
            }
            int col = spanColumn[s0];
            rects.Add((col % width, col / width, row.Count, h, s0));
        }

        // Links: walk each side of each rectangle and join runs of cells bordering the same polygon.
        var polygons = new NavMeshPolygon[rects.Count];
        var meshLinks = new List<NavMeshLink>();
        for (int r = 0; r < rects.Count; r++)
        {
            var (i0, k0, w, h, seed) = rects[r];
            // A polygon finds its links by first index and count, so its four sides must be added
            // together, before the next rectangle's.
            int first = meshLinks.Count;
            // Bounds lie on cell borders, not centres: 4 cells from i0 = 2 at 0.25 span 0.5 to 1.5
            // from the origin.
            float x0 = originX + i0 * cell, x1 = originX + (i0 + w) * cell;
            float z0 = originZ + k0 * cell, z1 = originZ + (k0 + h) * cell;
            // The seed span is the corner (i0, k0); walk to the other cells through the links.
            SideLinks(meshLinks, owner, r, seed, h, 1, 0, x0, z0, alongX: false);                     // -x side
            SideLinks(meshLinks, owner, r, Walk(seed, 2, w - 1), h, 1, 2, x1, z0, alongX: false);    // +x side
            SideLinks(meshLinks, owner, r, seed, w, 2, 3, z0, x0, alongX: true);                     // -z side
            SideLinks(meshLinks, owner, r, Walk(seed, 1, h - 1), w, 2, 1, z1, x0, alongX: true);      // +z side
            // The island stays -1 until the NavMesh constructor labels the connected regions.
            polygons[r] = new NavMeshPolygon(x0, x1, z0, z1, planeA[seed], planeB[seed], planeC[seed], first, meshLinks.Count - first, -1);
        }
        // Passes the cell size in use, which SetUpGrid may have made coarser than the setting.
        return new NavMesh(settings, polygons, meshLinks.ToArray(), cell);
    }

    /// <summary>
    /// Follows links without checking for -1, so the steps must stay inside one rectangle, where
    /// growth has made sure of the links.
    /// </summary>
    int Walk(int s, int dir, int steps)
    {
        for (int i = 0; i < steps; i++) s = links[s * 4 + dir];
        return s;
    }

    /// <summary>
    /// The links along one side: <paramref name="start"/> is the side's first cell, stepping along
    /// <paramref name="stepDir"/>; the neighbours lie through <paramref name="outDir"/>.
    /// </summary>
    void SideLinks(List<NavMeshLink> output, int[] owner, int self, int start, int count, int stepDir, int outDir, float fixedCoord, float runStart, bool alongX)
    {
        int runOwner = -1;
        int runFrom = 0;
        int s = start;
        // The extra round at j == count sees no neighbour and so closes a run that reaches the end
        // of the side.
        for (int j = 0; j <= count; j++)
        {
            int other = -1;
            if (j < count)
            {
                int t = links[s * 4 + outDir];
                other = t >= 0 ? owner[t] : -1;
                if (other == self) other = -1;
            }
            // A change of neighbour ends the run. Owners 5, 5, none, 7 with cells of 0.25 give a
            // link to 5 from 0 to 0.5 and one to 7 from 0.75 to 1, both measured from runStart.
            if (other != runOwner)
            {
                if (runOwner >= 0)
                {
                    float from = runStart + runFrom * cell, to = runStart + j * cell;
                    var a = alongX ? new Vector2(from, fixedCoord) : new Vector2(fixedCoord, from);
                    var b = alongX ? new Vector2(to, fixedCoord) : new Vector2(fixedCoord, to);
                    output.Add(new NavMeshLink(runOwner, a, b));
                }
                runOwner = other;
                runFrom = j;
            }
            if (j < count - 1) s = links[s * 4 + stepDir];
        }
    }

    /// <summary>
    /// With low, the first cell whose centre is at or past x; otherwise the last whose centre is at
    /// or before it. With origin 0 and cells of 0.25, the range 0.15 to 0.35 gives 1 and 0, which
    /// is empty because it lies between the centres 0.125 and 0.375.
    /// </summary>
    int CellOfX(float x, bool low) => low ? (int)MathF.Ceiling((x - originX) / cell - 0.5f) : (int)MathF.Floor((x - originX) / cell - 0.5f);
    int CellOfZ(float z, bool low) => low ? (int)MathF.Ceiling((z - originZ) / cell - 0.5f) : (int)MathF.Floor((z - originZ) / cell - 0.5f);

    /// <summary>
    /// The point is outside only if it lies clearly on different sides of two edges, so either
    /// winding works. Points on an edge count as inside, so a centre on the seam of two triangles
    /// is not missed; the double hit merges later.
    /// </summary>
    static bool InsideXZ(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        float d1 = Edge(a, b, x, z), d2 = Edge(b, c, x, z), d3 = Edge(c, a, x, z);
        const float eps = 1e-6f;
        bool neg = d1 < -eps || d2 < -eps || d3 < -eps;
        bool pos = d1 > eps || d2 > eps || d3 > eps;
        return !(neg && pos);
    }

    /// <summary>
    /// Cross product in the XZ plane: its sign tells the side of the line from a to b, and it is
    /// zero on the line.
    /// </summary>
    static float Edge(Vector3 a, Vector3 b, float x, float z) => (b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X);
}
