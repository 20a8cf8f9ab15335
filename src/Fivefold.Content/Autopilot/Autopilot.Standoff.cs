using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Autopilot;

// A standoff: the hand is at its prey and fights, yet no blow lands (a robot standing on the hand's
// fingers, a body wedged where the fingers cannot reach). Jumping in place does not end it; the bot
// backs off for a moment and comes at the prey again from a little farther.
public sealed partial class Autopilot
{
    /// <summary>How near the prey counts as at it.</summary>
    public const float StandoffReach = 1.5f;
    /// <summary>Seconds at the prey with its health unchanged before backing off.</summary>
    public const float StandoffTime = 8f;
    /// <summary>Seconds spent backing off.</summary>
    public const float BackOffTime = 0.8f;

    EntityBrain? standoffPrey;
    int standoffHealth;
    float standoffClock;
    float backOffClock;

    /// <summary>Times the bot has backed off from a prey it could not hurt.</summary>
    public int BackOffs { get; private set; }

    /// <summary>True while it is backing away from <paramref name="target"/> this frame.</summary>
    bool BackOff(Vector3 palm, EntityBrain target, Vector3 goal)
    {
        var away = Flat(palm - goal);
        if (backOffClock > 0f)
        {
            backOffClock -= Runtime.Time.DeltaTime;
            if (away.LengthSquared() > 1e-8f) lastDirection = Vector3.Normalize(away);
            Push(lastDirection);
            return true;
        }
        if (!ReferenceEquals(target, standoffPrey) || target.health != standoffHealth || away.Length() > StandoffReach)
        {
            standoffPrey = target;
            standoffHealth = target.health;
            standoffClock = 0f;
            return false;
        }
        standoffClock += Runtime.Time.DeltaTime;
        if (standoffClock < StandoffTime) return false;
        standoffClock = 0f;
        backOffClock = BackOffTime;
        BackOffs++;
        ResetStuck();
        Log.Info($"Autopilot: no blow on {target.SceneObject.Name} for {StandoffTime} s at {palm}; backing off.");
        return true;
    }
}
