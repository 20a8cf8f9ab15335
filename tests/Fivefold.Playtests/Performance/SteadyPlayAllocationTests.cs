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

        var perFrame = new long[600];
        for (int i = 0; i < perFrame.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long solver = physics.SolverAllocatedBytes;
            crowd.Step();
            // Jitter's island and arbiter pools still grow now and then when more bodies touch than
            // ever before; that is the library's, counted apart, and bounded below.
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverAllocatedBytes - solver);
        }

        // Measuring a frozen level would prove nothing: the hands must have walked meanwhile.
        Assert.True(crowd.Walked - walkedBefore > 5f, $"the player's hand walked only {crowd.Walked - walkedBefore:0.00} units");
        Assert.Equal(21, crowd.Hands);
        int worst = Array.IndexOf(perFrame, perFrame.Max());
        Assert.True(perFrame[worst] == 0, $"frame {worst} of 600 allocated {perFrame[worst]} bytes ({perFrame.Sum()} in all)");
        long solverBytes = physics.SolverAllocatedBytes - solverBefore;
        Assert.True(solverBytes < 16 * 1024, $"Jitter's step allocated {solverBytes} bytes over 600 frames");
    }
}
