namespace Fivefold.Content.Autopilot;

// A player who taps start and then leaves the stick alone: the hand fights only with its own
// automatic slap, which is what the enemies must be able to beat.
public sealed partial class Autopilot
{
    /// <summary>Taps the start panel, then never touches the stick.</summary>
    public bool StandStill { get; set; }
}
