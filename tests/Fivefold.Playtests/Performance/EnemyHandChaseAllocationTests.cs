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

        var perFrame = new long[600];
        for (int i = 0; i < perFrame.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long solver = physics.SolverAllocatedBytes;
            arena.Frame();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverAllocatedBytes - solver);
        }

        // A chase, not a standstill: the player moved, the hands walked after it and planned new paths.
        Assert.True(arena.Walked - walkedBefore > 10f);
        Assert.Equal(10, arena.HandsChasing());
        Assert.True(arena.HandPlans() > plansBefore, "no enemy hand planned a path while the player moved");
        int worst = Array.IndexOf(perFrame, perFrame.Max());
        Assert.True(perFrame[worst] == 0, $"frame {worst} of 600 allocated {perFrame[worst]} bytes ({perFrame.Sum()} in all)");
    }
}
