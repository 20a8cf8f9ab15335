namespace Fivefold.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination (projected onto the mesh).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: there is no mesh, or the start is nowhere near it.</summary>
    Invalid,
}
