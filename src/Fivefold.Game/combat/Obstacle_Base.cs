using System.Collections;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Combat;

/// <summary>What the axe and the spikes share: after each accepted hit they ignore every entity for a while.</summary>
public abstract class Obstacle_Base : Component
{
    /// <summary>True for <see cref="Delays.ObstacleHitCooldown"/> after a hit; shared by every entity that touches the obstacle.</summary>
    protected bool hitOnCooldown;

    /// <summary>True while the obstacle ignores touches after a hit.</summary>
    public bool IsOnCooldown => hitOnCooldown;

    protected IEnumerator CooldownHit()
    {
        hitOnCooldown = true;
        yield return Delays.ObstacleHitCooldown;
        hitOnCooldown = false;
    }
}
