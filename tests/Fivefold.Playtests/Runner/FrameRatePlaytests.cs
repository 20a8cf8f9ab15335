using Fivefold.Content;
using Fivefold.Game.Hand;

namespace Fivefold.Playtests.Runner;

/// <summary>
/// The level with the tall wall played by the autopilot at several frame rates: the hand climbs it
/// facing up and wins at each. At 144 frames a second a turn taken per frame instead of per second
/// spun it round on the wall, and at any rate the rounding noise left of a stick pushed straight into
/// the wall could turn it sideways.
/// </summary>
public sealed class FrameRatePlaytests
{
    static readonly int WallLevel = GameContent.IndexOf("Runner2");

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void TheWallIsClimbedFacingUp_AndTheLevelWon_AtAnyFrameRate(float fps)
    {
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, WallLevel - 1), dt: 1f / fps);
        Assert.True(run.StepUntil(() => run.Scene == WallLevel && run.OnHud, 4f), run.Describe());
        float lowestClimbFacing = float.PositiveInfinity;
        int climbingFrames = 0;
        bool ended = run.StepUntil(() =>
        {
            var hand = run.Hand;
            // On the wall: the palm's up axis lies nearly level, and the hand walks on it.
            if (hand != null && hand.GetCurrentHandState() == Hand_State.FiveFingerWalk && hand.Transform.Up.Y < 0.3f && hand.groundData.isGrounded)
            {
                climbingFrames++;
                lowestClimbFacing = MathF.Min(lowestClimbFacing, hand.Transform.Forward.Y);
            }
            return run.OnWinPanel || run.OnLosePanel;
        }, 60f);

        Assert.True(ended && run.OnWinPanel, $"not won at {fps} fps: {run.Describe()}");
        // Steered up the wall, the hand turns onto it and jumps at once: about a third of a second on it.
        Assert.True(climbingFrames / fps > 0.2f, $"the hand was on the wall for only {climbingFrames} frames at {fps} fps");
        // Up the wall is 1, sideways 0, down the wall −1.
        Assert.True(lowestClimbFacing > 0.7f, $"at {fps} fps the hand climbed facing only {lowestClimbFacing:0.00} up the wall");
        Assert.Equal(0, run.Pilot.UnstuckJumps);
    }
}
