using Fivefold.Bench.Robots;
using Fivefold.Engine.Physics;

namespace Fivefold.Playtests.Performance;

/// <summary>Enemy hands chasing the player among robots make no garbage: counted in bytes on the game's thread, never timed.</summary>
[Collection(AloneCollection.Name)]
public sealed class EnemyHandChaseAllocationTests
{
    [Fact]
    public void TenChasingEnemyHandsAmongRobots_AllocateNothingPerFrame_AfterWarmUp()
    {
        var arena = new RobotArena(20, 10);
        var physics = PhysicsWorld.Of(arena.Runtime);
        // Warm-up: the hands reach the player, and buffers and pools grow to the crowd round it.
        for (int i = 0; i < 1800; i++) arena.Frame();
        int plansBefore = arena.HandPlans();
        float walkedBefore = arena.Walked;

        var perFrame = FrameAllocations.Measure(physics, arena.Frame);

        // A chase, not a standstill: the player moved, the hands walked after it and planned new paths.
        Assert.True(arena.Walked - walkedBefore > 10f);
        Assert.Equal(10, arena.HandsChasing());
        Assert.True(arena.HandPlans() > plansBefore, "no enemy hand planned a path while the player moved");
        FrameAllocations.AssertNone(perFrame);
    }
}
