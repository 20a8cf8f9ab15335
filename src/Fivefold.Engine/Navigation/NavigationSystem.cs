using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;

namespace Fivefold.Engine.Navigation;

/// <summary>
/// Owns the scene's navigation mesh and steps every enabled agent after Update and the frame's
/// routines. The mesh is built from the scene's static ground when a scene loads, or on first use
/// when the system joins a scene already built; queries without a mesh find nothing.
/// </summary>
public sealed partial class NavigationSystem : EngineSystem
{
    readonly ComponentRoster<NavMeshAgent> agents = new();
    NavMesh? mesh;
    bool stale;

    /// <summary>The system of <paramref name="runtime"/>, added on first use.</summary>
    public static NavigationSystem Of(Runtime runtime) => runtime.GetOrAddSystem<NavigationSystem>();

    /// <summary>The current mesh; built from the scene first if it is out of date.</summary>
    public NavMesh? Mesh
    {
        get
        {
            if (stale) BuildFromScene();
            return mesh;
        }
    }

    /// <summary>Settings for meshes built by this system.</summary>
    public NavMeshBuildSettings Settings { get; set; } = new();

    /// <summary>Enabled agents, stepped in the order they were enabled; read by slot, skipping blanks.</summary>
    public ComponentRoster<NavMeshAgent> Agents => agents;

    /// <summary>Outline the mesh with the debug lines every frame (they show while debug drawing is on).</summary>
    public bool DrawMesh { get; set; }

    public Color MeshColor { get; set; } = new(0.2f, 0.8f, 1f, 0.8f);

    /// <summary>Uses <paramref name="navMesh"/> from now on (null: no mesh); agents move onto it at their next update.</summary>
    public void SetMesh(NavMesh? navMesh)
    {
        mesh = navMesh;
        stale = false;
    }

    /// <summary>Builds and uses a mesh from the given geometry.</summary>
    public NavMesh Build(IReadOnlyList<NavMeshSource> sources)
    {
        var built = NavMesh.Build(sources, Settings);
        SetMesh(built);
        return built;
    }

    /// <summary>Marks the mesh out of date, e.g. after ground was added by code; the next use rebuilds it from the scene.</summary>
    public void Invalidate() => stale = true;

    protected internal override void Attached() => stale = true;

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> (<see cref="float.PositiveInfinity"/>: no limit).</summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = NavMesh.AllAreas)
    {
        if (Mesh == null) { hit = NavMeshHit.None; return false; }
        return Mesh.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
    }

    public bool CalculatePath(Vector3 start, Vector3 end, NavMeshPath path, int areaMask = NavMesh.AllAreas)
    {
        if (Mesh == null) { path.Clear(); return false; }
        return Mesh.CalculatePath(start, end, path, areaMask);
    }

    protected internal override void AfterRoutines()
    {
        float dt = Runtime.Time.FrameDeltaTime;
        agents.Compact();
        if (dt > 0f) Separate();
        for (int i = 0; i < agents.SlotCount; i++) agents[i]?.Step(dt);
    }

    protected internal override void AfterLateUpdate()
    {
        if (DrawMesh) Mesh?.DrawDebug(DebugDraw.Of(Runtime), MeshColor);
    }

    /// <summary>
    /// Pushes each agent that keeps apart away from the agents it overlaps, by half of each overlap
    /// (the other takes the rest). Agents are binned in a grid of cells as wide as the widest reach,
    /// so a crowd costs in proportion to its size; each push is summed over its neighbours in slot
    /// order, which keeps the result the same as comparing every pair.
    /// </summary>
    internal void Separate()
    {
        int n = agents.SlotCount;
        float widest = 0f;
        int placed = 0;
        EnsureGrid(n);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a == null) continue;
            // Read once into arrays by slot: the neighbour loop below reads these, not the agents.
            slotPositions[i] = a.NextPosition;
            slotRadii[i] = a.Radius;
            widest = MathF.Max(widest, slotRadii[i]);
            gridSlots[placed++] = i;
        }
        if (placed == 0) return;
        float cell = MathF.Max(2f * widest, 1e-3f);
        for (int k = 0; k < placed; k++)
        {
            var p = slotPositions[gridSlots[k]];
            gridKeys[k] = CellKey(Cell(p.X, cell), Cell(p.Z, cell));
        }
        Array.Sort(gridKeys, gridSlots, 0, placed);

        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a == null || !a.KeepApart) continue;
            var pa = slotPositions[i];
            float ra = slotRadii[i];
            int cx = Cell(pa.X, cell), cz = Cell(pa.Z, cell);
            int found = 0;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    long key = CellKey(cx + dx, cz + dz);
                    int at = LowerBound(gridKeys, placed, key);
                    for (; at < placed && gridKeys[at] == key; at++) neighbours[found++] = gridSlots[at];
                }
            Array.Sort(neighbours, 0, found);
            var push = Vector3.Zero;
            int overlapping = 0;
            for (int k = 0; k < found; k++)
            {
                int j = neighbours[k];
                if (j == i) continue;
                float reach = ra + slotRadii[j];
                var d = pa - slotPositions[j];
                d.Y = 0f;
                float dd = d.LengthSquared();
                if (dd >= reach * reach) continue;
                float dist = MathF.Sqrt(dd);
                // Two agents on one spot part along a direction fixed by their order.
                var away = dist > 1e-4f ? d / dist : new Vector3(i < j ? 1f : -1f, 0f, 0f);
                push += away * ((reach - dist) * 0.5f);
                overlapping++;
            }
            a.separation = push * CrowdStiffness(overlapping);
        }
    }

    /// <summary>Overlaps an agent takes at the plain push; a few agents round one target stay at this.</summary>
    internal const int CrowdedAt = 4;
    /// <summary>The most a packed agent's push is strengthened.</summary>
    internal const float MaxCrowdStiffness = 3f;

    /// <summary>
    /// An agent that overlaps more than <see cref="CrowdedAt"/> others is pushed harder for each one more:
    /// a big crowd stands in more rings round its target instead of packing ever tighter.
    /// </summary>
    // Compiled optimised at once: called per agent, its call counting would otherwise allocate mid-frame on tier-up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static float CrowdStiffness(int overlapping) =>
        MathF.Min(MaxCrowdStiffness, 1f + MathF.Max(0, overlapping - CrowdedAt));

    long[] gridKeys = [];
    int[] gridSlots = [];
    int[] neighbours = [];
    Vector3[] slotPositions = [];
    float[] slotRadii = [];

    // Grown with the crowd, never per frame once it has settled.
    void EnsureGrid(int n)
    {
        if (gridKeys.Length >= n) return;
        int size = Math.Max(n, gridKeys.Length * 2);
        gridKeys = new long[size];
        gridSlots = new int[size];
        neighbours = new int[size];
        slotPositions = new Vector3[size];
        slotRadii = new float[size];
    }

    static int Cell(float v, float cell) => (int)MathF.Floor(Math.Clamp(v / cell, -1e9f, 1e9f));

    static long CellKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    static int LowerBound(long[] keys, int count, long key)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    internal void Add(NavMeshAgent agent) => agents.Add(agent);
    internal void Remove(NavMeshAgent agent) => agents.Remove(agent);
}
