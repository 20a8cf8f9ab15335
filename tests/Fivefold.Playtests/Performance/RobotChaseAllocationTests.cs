using Fivefold.Bench.Robots;
using Fivefold.Engine.Physics;

namespace Fivefold.Playtests.Performance;

/// <summary>Robots chasing the player make no garbage: counted in bytes on the game's thread, never timed.</summary>
[Collection(AloneCollection.Name)]
public sealed class RobotChaseAllocationTests
{
    [Fact]
    public void FortyChasingRobots_AllocateNothingPerFrame_AfterWarmUp()
    {
        var arena = new RobotArena(40);
        var physics = PhysicsWorld.Of(arena.Runtime);
        // Warm-up: the robots reach the player, and buffers and pools grow to the crowd round it.
        for (int i = 0; i < 1800; i++) arena.Frame();
        int plansBefore = arena.Plans();
        float walkedBefore = arena.Walked;

        var perFrame = FrameAllocations.Measure(physics, arena.Frame);

        // A chase, not a standstill: the player moved, the robots followed and planned new paths.
        Assert.True(arena.Walked - walkedBefore > 10f);
        Assert.True(arena.Chasing() > 30, $"only {arena.Chasing()} of 40 robots chasing");
        Assert.True(arena.Plans() > plansBefore, "no robot planned a path while the player moved");
        FrameAllocations.AssertNone(perFrame);
    }
}
