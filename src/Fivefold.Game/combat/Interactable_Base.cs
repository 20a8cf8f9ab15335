using Fivefold.Engine.Scene;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// What weapons, balls and rings share: whether something has taken the object into use, whether it can
/// hurt right now, and whose side it is on.
/// </summary>
public abstract class Interactable_Base : Component
{
    /// <summary>Taken into use: a weapon grabbed, a ball thrown, a ring held.</summary>
    public bool active;
    /// <summary>Can hurt right now.</summary>
    public bool effective;
    /// <summary>Who uses it; decides whom it can harm.</summary>
    public EntityBrain? owner;

    /// <summary>
    /// True exactly when the owner and <paramref name="otherBrain"/> are on opposite sides: a player's object
    /// harms every enemy, an enemy's harms only the player. Without an owner nothing is harmed.
    /// </summary>
    public bool CanHarm(EntityBrain otherBrain) => owner != null && owner.isPlayer != otherBrain.isPlayer;
}
