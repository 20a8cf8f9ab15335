using System.Numerics;
using Fivefold.Game.Collectables;

namespace Fivefold.Game.Tests.Collectables;

public sealed class CollectableAllocationTests
{
    [Fact]
    public void WaitingCollectables_AndADropDeclinedEveryStep_AllocateNothingPerFrame()
    {
        var scene = new CollectScene();
        var hand = scene.PlayerHand(health: 5);
        // A drop under the hand at full health is touched and declined every physics step.
        var under = scene.WaitingDrop(hand.Transform.Position + new Vector3(0f, 0.4f, 0f));
        for (int i = 0; i < 8; i++) scene.Waiting(scene.Spawner.collectableRing!, new Vector3(-6f + 1.5f * i, 1f, 5f));
        scene.Waiting(scene.Spawner.collectableHealthDrop!, new Vector3(4f, 1f, -4f));
        scene.StepSeconds(1f);

        // The least of three windows: a garbage collection started by another test retires this
        // thread's allocation context, which shows as a one-off jump of a few kilobytes.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(100);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // The touch was there all along: hurt, the hand takes the drop at the next step.
        Assert.False(under.IsCollected);
        hand.health = 4;
        scene.Step();
        Assert.True(under.IsCollected);
    }
}
