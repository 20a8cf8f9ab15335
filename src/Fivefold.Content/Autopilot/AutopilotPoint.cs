using System.Numerics;
using Fivefold.Game.Combat;

namespace Fivefold.Content.Autopilot;

/// <summary>One point of an autopilot route: where to steer, and what to do on arrival.</summary>
public struct AutopilotPoint
{
    /// <summary>Where the palm should pass; only its horizontal part counts.</summary>
    public Vector3 position;
    /// <summary>Lift the finger on arrival, which makes the hand jump along the way it was going.</summary>
    public bool jump;
    /// <summary>The jump leads onto swing rings: hands off the stick until the hand walks again, lifting at each swing's forward peak.</summary>
    public bool rings;
    /// <summary>How near counts as arrived; 0 means the route's own radius.</summary>
    public float radius;
    /// <summary>Arrival also needs the hand turned onto a wall (its up axis nearer level than upright): a point at a wall's foot.</summary>
    public bool onWall;
    /// <summary>Seconds to stand still on arrival, the stick held at rest.</summary>
    public float wait;
    /// <summary>On arrival, hold until this axe has just swung out of the path.</summary>
    public Obstacle_Axe? axe;
    /// <summary>On arrival, hold until this entity is dead: the hand fights whatever is near by itself.</summary>
    public Game.Hand.EntityBrain? untilDead;
    /// <summary>On arrival, steer over every waiting collectable within <see cref="collectRadius"/> of the point before going on.</summary>
    public bool collect;
    /// <summary>How far from the point a collectable is gathered.</summary>
    public float collectRadius;
}
