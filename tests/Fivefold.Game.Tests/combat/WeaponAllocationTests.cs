using System.Numerics;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Combat;

public sealed class WeaponAllocationTests
{
    /// <summary>
    /// Bytes allocated over 60 frames by a hand holding a weapon, with or without pick-ups it must refuse
    /// every frame; the least of three windows, so a buffer growing once is not taken for garbage per frame.
    /// </summary>
    static long BytesOverSixtyFrames(bool refusedPickUps)
    {
        var scene = new WeaponScene();
        var (hand, _) = scene.Armed();
        if (refusedPickUps)
        {
            // A second weapon (the hand is full) and a ball whose throw the locked movement refuses:
            // both are offered to the hand again frame after frame.
            scene.Weapon(new Vector3(-0.6f, 0.1f, 0.3f));
            scene.Ball(new Vector3(0.5f, 0.2f, -0.5f));
        }
        hand.GetComponent<Hand_Movement>()!.movementLockedOnSpecialAnimation = true;
        scene.Step(30);
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        return least;
    }

    [Fact]
    public void PickUpsRefusedEveryFrame_AllocateNothingBeyondTheHandsOwnFrame()
    {
        // The hand's own frame makes its ground record every physics step; the refused pick-ups add nothing to it.
        Assert.Equal(BytesOverSixtyFrames(refusedPickUps: false), BytesOverSixtyFrames(refusedPickUps: true));
    }
}
