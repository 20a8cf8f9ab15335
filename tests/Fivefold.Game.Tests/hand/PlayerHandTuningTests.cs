/*
 * Builds the player hand from the game's content registry and checks, one field per theory case,
 * that every finger's value lies inside a stated range. The table supplies names and bounds; the
 * test reads the matching field of each stepper by reflection.
 */
using Fivefold.Content;
using Fivefold.Content.Prefabs;
using Fivefold.Engine.Loop;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

/// <summary>The player hand's finger tuning lies inside the ranges the finger stepper declares for it.</summary>
public sealed class PlayerHandTuningTests
{
    /// <summary>
    /// Both bounds are inclusive. Names go through nameof, so a renamed field breaks the build
    /// instead of the lookup.
    /// </summary>
    public static TheoryData<string, float, float> Ranges => new()
    {
        { nameof(Finger_Stepper.debugIconScale), 1f, 100f },
        { nameof(Finger_Stepper.stepColliderDetectionRadius), 0.1f, 1f },
        { nameof(Finger_Stepper.predictionMultiplier), 1f, 2f },
        { nameof(Finger_Stepper.rayFrontalLength), 0f, 1f },
        { nameof(Finger_Stepper.rayOutwardsEndOffset), 0f, 1f },
        { nameof(Finger_Stepper.downRayDepth), 0f, 6f },
        { nameof(Finger_Stepper.rayInwardsEndOffset), 0f, 1f },
        { nameof(Finger_Stepper.stepCooldown), 0f, 5f },
        { nameof(Finger_Stepper.stopSteppingAfterSecondsStill), 0f, 2f },
        { nameof(Finger_Stepper.stepHeight), 0f, 10f },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void EveryFingerOfThePlayerHand_IsTunedInsideTheDeclaredRange(string field, float min, float max)
    {
        var runtime = new Runtime(1);
        // The prefab as levels place it: the model with its prefab file's tuning.
        var hand = GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs.Get(PlayerHandPrefab.Name).Instantiate(runtime);
        var steppers = hand.GetComponentsInChildren<Finger_Stepper>();
        Assert.Equal(5, steppers.Count);
        // GetField without flags finds public fields only, and the unboxing cast below accepts
        // nothing but a float.
        var info = typeof(Finger_Stepper).GetField(field)!;
        foreach (var stepper in steppers)
            Assert.InRange((float)info.GetValue(stepper)!, min, max);
    }
}
