using System.Numerics;
using Fivefold.Game.Hand;
using Xunit.Abstractions;

namespace Fivefold.Playtests.Course;

/// <summary>
/// Plays the walking course end to end through the player's own input only: the tap on the start
/// panel, then the stick and the jump button over slopes and the step, the wall, the gap, the slam
/// onto the training dummy and the slaps that fell it.
/// Every frame the fixture checks that at most three of the step manager's steps run, that every
/// fingertip stays within its finger's reach of the palm and that nothing became NaN.
/// </summary>
public sealed class CoursePlaytests(ITestOutputHelper output)
{
    static readonly Vector2 Forward = new(0f, 1f);
    const float WallFace = 21f, PlatformTop = 3.55f, GapFar = 27.5f;

    /// <summary>
    /// Steered at the course's 2-unit wall without a jump, the hand walks up it and stands on the
    /// platform above. Timed from the frame its ground record first is the wall; a diagonal push
    /// climbs with only its part toward the wall, so it is given longer.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.5f)]
    [InlineData(0.7071068f, 0.7071068f, 1.75f)]
    public void SteeredAtTheWall_TheHandWalksUpItOntoThePlatform(float stickX, float stickY, float limitSeconds)
    {
        var run = new CourseRun();
        run.TapScreen();
        run.Stick(Forward);
        Assert.True(run.StepUntil(() => run.Palm.Z > WallFace - 1.5f, 60 * 20), $"the hand never reached the wall's foot; it is at {run.Palm}");
        run.Stick(new Vector2(stickX, stickY));

        Assert.True(run.StepUntil(() => run.Hand.groundData.isGrounded && run.Hand.groundData.groundNormal.Y < 0.7f, 60 * 2),
            $"the hand never took the wall for its ground; it is at {run.Palm}");
        int onWall = run.Frame;
        bool up = run.StepUntil(() => run.Palm.Y > PlatformTop && run.Palm.Z > WallFace + 0.5f && run.Hand.groundData.isGrounded
            && run.Hand.Transform.Up.Y > 0.9f, 60 * 5);
        float seconds = (run.Frame - onWall) * CourseRun.Dt;
        output.WriteLine($"stick ({stickX:0.00}, {stickY:0.00}): on the platform {seconds:0.00} s after reaching the wall");

        Assert.True(up, $"the hand did not walk up onto the platform; after 5 s it is at {run.Palm}, up {run.Hand.Transform.Up}");
        Assert.True(seconds <= limitSeconds, $"the climb took {seconds:0.00} s");
        Assert.Equal(Hand_State.FiveFingerWalk, run.LastState);
    }

    [Fact]
    public void TheHandWalksClimbsJumpsSlamsAndSlapsTheDummyOver()
    {
        var run = new CourseRun();
        run.Stick(Forward);

        // Frozen under the start panel: the stick held forward moves nothing until the screen is tapped.
        var start = run.Palm;
        for (int i = 0; i < 60; i++) run.Step();
        Assert.True(run.Panels.startPanel.ActiveInHierarchy, "the course did not open on its start panel");
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.Equal(start, run.Palm);
        run.TapScreen();
        Assert.True(run.Panels.hudPanel.ActiveInHierarchy, "the tap did not start the round");
        Assert.Equal(1f, run.Runtime.Time.TimeScale);

        // Over flat ground, both slopes and the step, until the hand has turned onto the wall.
        Assert.True(run.StepUntil(() => run.Hand.Transform.Up.Y < 0.3f, 60 * 20), $"the hand never turned onto the wall; it is at {run.Palm}");
        Assert.InRange(run.Palm.Z, WallFace - 0.8f, WallFace);
        Assert.True(run.HighestPalm > 1.5f + 0.3f, "the hand should have climbed the slopes and the step to the wall's foot");

        // A jump up the wall carries it over the top onto the platform.
        run.TapJump(Forward);
        Assert.True(run.StepUntil(() => run.Palm.Y > PlatformTop && run.Palm.Z > WallFace + 0.5f && run.Hand.groundData.isGrounded, 60 * 4),
            $"the hand did not climb onto the platform; it is at {run.Palm}");

        // Walk to the gap and jump it.
        Assert.True(run.StepUntil(() => run.Palm.Z > 25.2f, 60 * 4), $"the hand did not reach the gap; it is at {run.Palm}");
        run.TapJump(Forward);
        Assert.True(run.StepUntil(() => run.Palm.Z > GapFar + 0.3f && run.Palm.Y > PlatformTop && run.Hand.groundData.isGrounded, 60 * 4),
            $"the hand did not land across the gap; it is at {run.Palm}");

        // Near the ledge's end the dummy below is in reach: the hand takes its slap stance, and a jump off the ledge slams.
        Assert.True(run.StepUntil(() => run.LastState == Hand_State.MeleeSlap && run.Palm.Z > 29.8f, 60 * 5),
            $"the hand never squared up to the dummy; it is at {run.Palm} in {run.LastState}");
        int hitsBeforeSlam = run.Dummy.HitsTaken;
        run.TapJump(Forward);
        Assert.True(run.StepUntil(() => run.LastState == Hand_State.Slam, 60 * 2), "the jump off the ledge did not turn into a slam");
        Assert.True(run.StepUntil(() => run.LastState != Hand_State.Slam, 60 * 3), "the slam never ended");
        Assert.Equal(hitsBeforeSlam + 1, run.Dummy.HitsTaken);

        // Steer at the dummy until the slaps bring it down.
        int hitsAfterSlam = run.Dummy.HitsTaken;
        bool fallen = run.StepUntil(() =>
        {
            var to = run.Dummy.Transform.Position - run.Palm;
            var flat = new Vector2(to.X, to.Z);
            run.Stick(flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Forward);
            return run.Dummy.isDead;
        }, 60 * 20);
        Assert.True(fallen, $"the dummy still stands with {run.Dummy.health} health after the slaps");
        Assert.True(run.Dummy.HitsTaken > hitsAfterSlam, "the slaps never hit the dummy");
        Assert.True(run.Dummy.HasFallen);
        Assert.Contains(Hand_State.MeleeSlap, run.StatesSeen);
        Assert.InRange(run.MaxStepping, 1, 3);

        // It tips over: the dummy's up axis leaves the vertical within a second of its death.
        Assert.True(run.StepUntil(() => run.Dummy.Transform.Up.Y < 0.7f, 90), $"the dummy did not fall over; its up is {run.Dummy.Transform.Up}");
    }
}
