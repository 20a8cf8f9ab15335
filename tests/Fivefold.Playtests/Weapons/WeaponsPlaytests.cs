using System.Numerics;
using Fivefold.Engine.Audio;
using Fivefold.Content.Dummy;
using Fivefold.Game.Combat;
using Fivefold.Game.Hand;

namespace Fivefold.Playtests.Weapons;

/// <summary>
/// The weapons yard played by the autopilot through the player's own input only (the tap, the stick):
/// it walks to each weapon, which flies into the hand; near a dummy the hand swings it by itself. The
/// sword and the bat break on their dummies' second hit, the hammer never breaks, and a ball thrown
/// at the last dummy wins the level.
/// </summary>
public sealed class WeaponsPlaytests
{
    [Fact]
    public void TheAutopilotBreaksTwoWeaponsOnTheirDummies_KeepsTheHammer_AndThrowsTheBallForTheWin()
    {
        using var run = new WeaponsRun();
        var session = run.Session;
        Assert.True(run.StepUntil(() => session.OnHud, 5f), "the start panel was never tapped");
        var hand = session.Hand!;
        var (sword, bat, hammer) = (run.Weapons["Sword"], run.Weapons["Bat"], run.Weapons["Hammer"]);
        var (swordDummy, batDummy, hammerDummy, ballDummy) = (run.Dummies[0], run.Dummies[1], run.Dummies[2], run.Dummies[3]);

        BreaksOn(run, sword, swordDummy, hand);
        BreaksOn(run, bat, batDummy, hand);

        Assert.True(run.StepUntil(() => hand.lastWeapon == hammer, 15f), $"the hand never took the hammer; {session.Describe()}");
        Assert.True(run.StepUntil(() => hammerDummy.isDead, 15f), $"the hammer never felled its dummy; {session.Describe()}");
        Assert.Same(hammer, hand.lastWeapon);
        Assert.True(hammer.SceneObject.ActiveSelf);
        Assert.Equal(0, hammer.currentHits);

        Assert.True(run.StepUntil(() => run.Ball.owner == hand, 15f), $"the hand never picked up the ball; {session.Describe()}");
        Assert.Equal(Hand_State.ShootObject, hand.GetCurrentHandState());
        Assert.Equal(0, ballDummy.HitsTaken);
        Assert.True(run.StepUntil(() => run.Ball.flightTrail!.IsEmitting, 2f), "the ball never left the hand");
        Assert.True(run.Ball.throwSound!.IsSounding, "the throw made no sound");
        Assert.True(run.StepUntil(() => ballDummy.isDead, 5f), $"the thrown ball never felled the last dummy; ball at {run.Ball.Transform.Position}");
        Assert.Equal(1, ballDummy.HitsTaken);
        // Thrown while the hammer stayed in the other grip.
        Assert.Same(hammer, hand.lastWeapon);

        Assert.True(run.StepUntil(() => session.OnWinPanel, 10f), $"the level was not won; {session.Describe()}");
        Assert.Equal(10, hand.health);
        // The pieces of both broken weapons lie still on the ground.
        foreach (var piece in sword.parts.Concat(bat.parts))
        {
            var at = piece.Transform.Position;
            Assert.True(at.Y is > 0f and < 0.4f, $"{piece.Name} is at {at}");
            Assert.True(piece.IsSleeping || piece.Velocity.Length() < 0.3f, $"{piece.Name} still moves at {piece.Velocity}");
        }
    }

    static void BreaksOn(WeaponsRun run, Interactable_MeleeWeapon weapon, TrainingDummy dummy, Hand_Brain hand)
    {
        Assert.True(run.StepUntil(() => hand.lastWeapon == weapon, 15f), $"the hand never took the {weapon.Name}; {run.Session.Describe()}");
        // Grabbing is no fight: the hand walks on until a dummy is near.
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        Assert.True(run.StepUntil(() => hand.GetCurrentHandState() == Hand_State.MeleeWeapon, 10f), $"the {weapon.Name} never came to a fight");
        Assert.True(run.StepUntil(() => dummy.HitsTaken == 1, 10f), $"the {weapon.Name} never struck; {run.Session.Describe()}");
        Assert.True(weapon.hitSound!.IsSounding, $"the {weapon.Name}'s strike made no sound");
        Assert.True(run.StepUntil(() => !weapon.SceneObject.ActiveSelf, 15f), $"the {weapon.Name} never broke; {run.Session.Describe()}");
        run.Session.Step();
        Assert.True(weapon.breakEffect!.IsPlaying);
        Assert.True(weapon.breakEffect.GetComponent<AudioSource>()!.IsSounding, $"the {weapon.Name} broke without a crack");

        Assert.Equal(2, dummy.HitsTaken);
        Assert.True(dummy.isDead);
        Assert.Null(hand.lastWeapon);
        var heldAt = weapon.Transform.Position;
        foreach (var piece in weapon.parts)
        {
            Assert.True(piece.SceneObject.ActiveInHierarchy);
            Assert.Null(piece.Transform.Parent);
            Assert.False(piece.IsKinematic);
            Assert.True(Vector3.Distance(piece.Transform.Position, heldAt) < 1.5f);
        }
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
    }
}
