using Fivefold.Bench.Hand;
using Fivefold.Engine.Physics;

namespace Fivefold.Playtests.Performance;

/// <summary>Steady play makes no garbage: counted in bytes on the game's thread, never timed.</summary>
[Collection(AloneCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    [Fact]
    public void TwentyOneWalkingHands_AllocateNothingPerFrame_AfterWarmUp()
    {
        var crowd = new HandCrowd(extraHands: 20);
        var physics = PhysicsWorld.Of(crowd.Runtime);
        // Warm-up: buffers, pools and the fingers' reused records reach their working sizes.
        for (int i = 0; i < 1200; i++) crowd.Step();
        float walkedBefore = crowd.Walked;
        long solverBefore = physics.SolverAllocatedBytes;

        var perFrame = FrameAllocations.Measure(physics, crowd.Step);

        // Measuring a frozen level would prove nothing: the hands must have walked meanwhile.
        Assert.True(crowd.Walked - walkedBefore > 5f, $"the player's hand walked only {crowd.Walked - walkedBefore:0.00} units");
        Assert.Equal(21, crowd.Hands);
        FrameAllocations.AssertNone(perFrame);
        long solverBytes = physics.SolverAllocatedBytes - solverBefore;
        Assert.True(solverBytes < 16 * 1024, $"Jitter's step allocated {solverBytes} bytes over 600 frames");
    }
}
