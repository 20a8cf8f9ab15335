namespace Fivefold.Game.Hand;

/// <summary>
/// How a finger's target search is steered. <see cref="Middle"/> looks only under the palm,
/// <see cref="Jump"/> lifts the finger into the air; <see cref="Idle"/> searches like <see cref="None"/>.
/// </summary>
public enum Finger_ForcedPosition
{
    None = 0,
    Idle = 1,
    Middle = 2,
    Jump = 3,
}
