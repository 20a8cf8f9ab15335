namespace Fivefold.Game.Foundations.Raycasting;

/// <summary>Which kind of query a finger builds for its step fan.</summary>
public enum CastMode
{
    RayCast = 0,
    SphereCast = 1,
}
