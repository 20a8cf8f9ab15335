using Fivefold.Content;
using Fivefold.Game.Hand;
using Fivefold.Game.Rings;

namespace Fivefold.Playtests.Runner;

/// <summary>
/// The ring level is crossed only on its ladders: the autopilot jumps onto each ladder's first ring and
/// lets go at the swings' forward peaks, through the finger alone, until the last ring flings the hand
/// onto the far side.
/// </summary>
public sealed class RingPlaytests
{
    static readonly int RingLevel = GameContent.IndexOf("Rings");
    const float LevelTimeLimit = 60f;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Autopilot_SwingsAcrossBothLaddersAndWins(int seed)
    {
        Assert.Equal("Rings", GameContent.BuildList[RingLevel].name);
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, RingLevel - 1), seed: seed);
        Assert.True(run.StepUntil(() => run.Scene == RingLevel && run.OnHud, 5f), run.Describe());
        var rings = run.Runtime.FindObjectsOfType<Interactable_Ring>();
        Assert.Equal(6, rings.Count);

        var held = new HashSet<Interactable_Ring>();
        int swingFrames = 0;
        bool done = run.StepUntil(() =>
        {
            var hand = run.Hand!;
            if (hand.GetCurrentHandState() == Hand_State.Swing && hand.lastRing != null)
            {
                held.Add(hand.lastRing);
                swingFrames++;
            }
            return run.OnWinPanel || run.OnLosePanel;
        }, LevelTimeLimit);

        Assert.True(done && run.OnWinPanel, $"not won: {run.Describe()}");
        Assert.Equal(6, held.Count);
        // A leap to each next ring and a fling off each ladder's last: one lift per ring held.
        Assert.Equal(6, run.Pilot.RingReleases);
        Assert.True(swingFrames > 60, $"swung for only {swingFrames} frames");
        Assert.Equal(0, run.Pilot.UnstuckJumps);
        Assert.Equal(10, run.Hand!.health);
    }
}
