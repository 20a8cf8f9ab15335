using Fivefold.Engine.Scene;

namespace Fivefold.Content.Autopilot;

/// <summary>
/// The way through a level for the autopilot: waypoints in order, some of them jump points. Level
/// metadata only: nothing in the game reads it, and a level plays the same without it.
/// </summary>
public sealed class AutopilotRoute : Component
{
    public List<AutopilotPoint> points = new();
    /// <summary>Arrival radius of points that set none.</summary>
    public float radius = 0.6f;
    /// <summary>Seek and fight the level's living enemies before going on along the points.</summary>
    public bool hunt;
    /// <summary>The hunt starts once the route has passed this many points: enemies beyond a crossing are sought only on its far side.</summary>
    public int huntFromPoint;
}
