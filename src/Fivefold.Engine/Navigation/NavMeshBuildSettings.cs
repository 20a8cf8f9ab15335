namespace Fivefold.Engine.Navigation;

/// <summary>What the walking agents can do, which decides where the mesh lies. Distances in world units.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Kept clear of every edge, wall and drop.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Free height needed above a surface.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Highest step walked up or down without a ramp.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Side of one sampling cell; smaller is finer and slower to build.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Largest side of one mesh polygon, in cells.</summary>
    public int MaxPolygonCells { get; init; } = 48;
}
