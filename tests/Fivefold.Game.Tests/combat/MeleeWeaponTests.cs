/*
 * Tests a melee weapon from the grab through swings and strikes until it breaks. WeaponScene
 * supplies hands, weapons and victims; Armed gives a hand that already holds its weapon, Touch
 * brings a victim and the weapon together, and Away parts them again. Many tests set the weapon's
 * effective flag themselves instead of waiting for a swing, so each rule of a strike can be
 * checked alone: the sides, the damage, the rest between hits and the count that leads to
 * breaking.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Game.Combat;
using Fivefold.Game.Hand;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Combat;

public sealed class MeleeWeaponTests
{
    readonly WeaponScene scene = new();

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void CanHarm_IsTrueExactlyAcrossSides(bool ownerIsPlayer, bool victimIsPlayer, bool harms)
    {
        var weapon = scene.Weapon(new Vector3(5f, 0.1f, 5f));
        var owner = scene.Entity(new Vector3(-5f, 1f, 0f), ownerIsPlayer);
        var victim = scene.Entity(new Vector3(5f, 1f, 0f), victimIsPlayer);

        // Without an owner the weapon has no side, so it can harm nobody, whichever side the
        // victim is on.
        Assert.False(weapon.CanHarm(victim));
        weapon.owner = owner;
        Assert.Equal(harms, weapon.CanHarm(victim));
    }

    [Fact]
    public void Grab_FliesIntoThePivotInTwoTenths_AndLeavesTheHandWalking()
    {
        var hand = scene.Hand(new Vector3(0f, BrainScene.PalmRadius, 0f));
        var weapon = scene.Weapon(new Vector3(0.6f, 0.1f, 0.3f));
        var pivot = hand.handAnimations!.GetMeleePivotPoint()!;
        // No grab is called: lying within reach is enough for the hand to take the weapon during
        // these steps.
        scene.Step(2);

        Assert.Same(weapon, hand.lastWeapon);
        Assert.True(weapon.active);
        Assert.False(weapon.effective);
        Assert.Same(hand, weapon.owner);
        // The weapon becomes a sibling of the pivot, not its child. Both local poses are then
        // measured in the same space, which is why the weapon's can be compared directly with the
        // pivot's below.
        Assert.Same(pivot.Parent, weapon.Transform.Parent);
        // Ownership comes before arrival: the weapon already belongs to the hand while it is still
        // more than 0.1 units from its place.
        Assert.True(Vector3.Distance(weapon.Transform.LocalPosition, WeaponScene.PivotPosition) > 0.1f);

        scene.StepSeconds(0.2f);
        Assert.True(Vector3.Distance(weapon.Transform.LocalPosition, WeaponScene.PivotPosition) < 1e-3f);
        Assert.True(Mathx.Angle(weapon.Transform.LocalRotation, pivot.LocalRotation) < 0.1f);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
    }

    [Fact]
    public void HeldWeapon_SendsTheHandIntoTheWeaponStanceWithTheGrabPose_OnlyOnceAnEnemyIsNear()
    {
        var (hand, _) = scene.Armed();
        // Half a second of merely holding the weapon must not change the state; the enemy added
        // next is what brings the stance.
        scene.StepSeconds(0.5f);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());

        scene.Entity(new Vector3(2f, 0.3f, 0f));
        scene.Step(2);
        Assert.Equal(Hand_State.MeleeWeapon, hand.GetCurrentHandState());
        Assert.True(hand.GetComponent<Animator>()!.GetBool("MeleePose"));
        Assert.True(hand.GetComponentInChildren<Hand_MiddleParent>()!.inAttackTransition);
    }

    [Fact]
    public void Grab_IsRefused_WhileHoldingOne_OrWhenTheWeaponIsAnotherHandsAlready()
    {
        var (hand, held) = scene.Armed();
        var second = scene.Weapon(new Vector3(-0.6f, 0.1f, 0.3f));
        scene.StepSeconds(0.3f);
        Assert.Same(held, hand.lastWeapon);
        Assert.False(second.active);
        Assert.Null(second.owner);

        var other = scene.Hand(new Vector3(0f, BrainScene.PalmRadius, 6f));
        // The held weapon is detached and laid beside an empty hand. That hand has nothing in its
        // grip, so only the owner still recorded on the weapon can be the reason for the refusal.
        held.Transform.SetParent(null);
        held.Transform.Position = other.Transform.Position + new Vector3(0.5f, -0.1f, 0f);
        scene.StepSeconds(0.3f);
        Assert.Null(other.lastWeapon);
        Assert.Same(hand, held.owner);
    }

    /// <summary>
    /// Gives vertical and side attacks the same short timing and angle, so that the tests don't
    /// depend on which of the two the hand chooses.
    /// </summary>
    static void QuickSwings(Hand_Brain hand)
    {
        var middle = hand.GetComponentInChildren<Hand_MiddleParent>()!;
        middle.verticalAttack_Duration_A = middle.sideAttack_Duration_A = 0.1f;
        middle.verticalAttack_Duration_B = middle.sideAttack_Duration_B = 0.1f;
        middle.verticalAttackAddAngle = middle.sideAttackAddAngle = 90f;
    }

    [Fact]
    public void Swing_MakesTheHeldWeaponEffectiveForItsStrikeOnly()
    {
        var (hand, weapon) = scene.Armed();
        QuickSwings(hand);
        scene.Entity(new Vector3(2.5f, 0.6f, 0f));
        var effective = new List<bool>();
        for (int i = 0; i < 45; i++)
        {
            scene.Step();
            effective.Add(weapon.effective);
        }

        // Wind-up (0.1 s), strike (0.1 s), return to rest (0.2 s), then the next swing: twice over.
        int firstOn = effective.IndexOf(true);
        int firstOff = effective.IndexOf(false, firstOn);
        int secondOn = effective.IndexOf(true, firstOff);
        Assert.InRange(firstOn, 3, 8);
        Assert.InRange(firstOff - firstOn, 4, 7);
        // The pause covers the 0.2 s return and the next 0.1 s wind-up, three times the length of
        // a strike, hence a range about three times as high.
        Assert.InRange(secondOn - firstOff, 14, 20);
    }

    [Fact]
    public void StrikeCutShortByTheEndOfTheFight_LeavesTheWeaponEffective()
    {
        var (hand, weapon) = scene.Armed();
        QuickSwings(hand);
        var enemy = scene.Entity(new Vector3(2.5f, 0.6f, 0f));
        // Stops at the first effective frame, which is inside a strike. The limit of 30 steps
        // makes a swing that never comes fail the next assertion instead of looping forever.
        for (int i = 0; i < 30 && !weapon.effective; i++) scene.Step();
        Assert.True(weapon.effective);
        scene.Away(enemy);
        scene.Step(2);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        scene.StepSeconds(1f);
        // A strike lasts 0.1 s here, yet the flag is still set a full second later: leaving the
        // stance stops the swing before the step that would clear it.
        Assert.True(weapon.effective);
    }

    [Fact]
    public void Strike_HurtsOnlyWhileEffective_WithTheOwnersWeaponDamageAlongOwnerToVictim()
    {
        var (hand, weapon) = scene.Armed();
        var victim = scene.Entity(new Vector3(10f, 1f, 0f), layer: Layers.Default);

        scene.Touch(victim, weapon);
        Assert.Empty(victim.hits);

        // Parting the two first makes the next touch a new contact, now with the flag set.
        scene.Away(victim);
        weapon.effective = true;
        scene.Touch(victim, weapon);
        var hit = Assert.Single(victim.hits);
        Assert.Equal(hand.meleeWeaponDamagePower, hit.damage);
        // The direction is the plain difference from owner to victim, not scaled to length 1: the
        // victim stands about 10 units away, and the comparison includes that length. The
        // tolerance leaves room for small movements during the touch.
        var expected = victim.Transform.Position - hand.Transform.Position;
        Assert.True(Vector3.Distance(expected, hit.direction) < 0.2f, $"direction {hit.direction}, expected about {expected}");
        Assert.True(scene.Vfx.redHit!.IsPlaying);
        Assert.True(Vector3.Distance(scene.Vfx.redHit.Transform.Position, weapon.Transform.Position) < 0.8f);
        Assert.Equal(1, weapon.currentHits);
    }

    [Fact]
    public void Strike_RestsThreeQuartersOfASecondBetweenHits()
    {
        // Unbreakable, because the second hit would otherwise break the weapon and the end of the
        // rest could not be seen.
        var (_, weapon) = scene.Armed(unbreakable: true);
        var victim = scene.Entity(new Vector3(10f, 1f, 0f), layer: Layers.Default);
        weapon.effective = true;

        scene.Touch(victim, weapon);
        Assert.True(weapon.hitOnCooldown);
        scene.Away(victim);
        // 0.6 s is still inside the rest of 0.75 s; the further 0.15 s below completes it.
        scene.StepSeconds(0.6f);
        scene.Touch(victim, weapon);
        Assert.Single(victim.hits);

        scene.Away(victim);
        scene.StepSeconds(0.15f);
        Assert.False(weapon.hitOnCooldown);
        scene.Touch(victim, weapon);
        Assert.Equal(2, victim.hits.Count);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void EnemyWeapon_HurtsThePlayerOnly(bool victimIsPlayer, bool spared)
    {
        // The owner is on the enemy side, so the player is the one who gets hurt and a fellow
        // enemy is spared.
        var (_, weapon) = scene.Armed(isPlayer: false);
        var victim = scene.Entity(new Vector3(10f, 1f, 0f), isPlayer: victimIsPlayer, layer: Layers.Default);
        weapon.effective = true;
        scene.Touch(victim, weapon);
        Assert.Equal(spared, victim.hits.Count == 0);
    }

    [Fact]
    public void SecondHit_BreaksTheWeaponIntoLoosePieces_AndTheFightingHandWalksEmptyHanded()
    {
        var (hand, weapon) = scene.Armed();
        var enemy = scene.Entity(new Vector3(2f, 0.6f, 0f));
        scene.Step(2);
        Assert.Equal(Hand_State.MeleeWeapon, hand.GetCurrentHandState());
        var middle = hand.GetComponentInChildren<Hand_MiddleParent>()!;

        weapon.effective = true;
        scene.Touch(enemy, weapon);
        // The first hit only counts. The weapon stays whole and its pieces stay hidden until the
        // second.
        Assert.True(weapon.SceneObject.ActiveSelf);
        Assert.All(weapon.parts, p => Assert.False(p.SceneObject.ActiveSelf));
        scene.Away(enemy);
        // Longer than the 0.75 s rest, so the next touch can land. The flag is set again because
        // swings may have cleared it in the meantime.
        scene.StepSeconds(0.8f);
        weapon.effective = true;
        // Taken before the breaking touch, as the place where the pieces must appear and the
        // height from which they must fall.
        var heldAt = weapon.Transform.Position;
        scene.Touch(enemy, weapon);

        Assert.Equal(2, enemy.hits.Count);
        Assert.False(weapon.SceneObject.ActiveSelf);
        Assert.Null(weapon.Transform.Parent);
        Assert.False(weapon.effective);
        // The breaking hit leaves no cooldown behind, unlike a hit the weapon survives.
        Assert.False(weapon.hitOnCooldown);
        Assert.Null(hand.lastWeapon);
        Assert.False(middle.inAttackTransition);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        foreach (var piece in weapon.parts)
        {
            Assert.True(piece.SceneObject.ActiveInHierarchy);
            Assert.Null(piece.Transform.Parent);
            Assert.False(piece.IsKinematic);
            Assert.True(piece.GetComponent<MeshCollider>()!.Enabled);
            Assert.True(Vector3.Distance(piece.Transform.Position, heldAt) < 0.6f);
        }

        // Loose: they fall to the floor and come to rest there.
        scene.Away(enemy);
        scene.StepSeconds(3f);
        // Positions are taken twice, half a second apart: a piece at rest moves less than 0.01
        // units between them. The height checks also rule out one that hangs in the air or has
        // sunk through the floor.
        var settled = weapon.parts.Select(p => p.Transform.Position).ToArray();
        scene.StepSeconds(0.5f);
        for (int i = 0; i < weapon.parts.Length; i++)
        {
            var piece = weapon.parts[i];
            Assert.True(piece.Transform.Position.Y < heldAt.Y - 0.3f, $"{piece.Name} stays at {piece.Transform.Position}");
            Assert.True(piece.Transform.Position.Y > 0.05f);
            Assert.True(Vector3.Distance(settled[i], piece.Transform.Position) < 0.01f, $"{piece.Name} still moves");
        }
    }

    [Fact]
    public void UnbreakableWeapon_NeverCountsAHit_AndRestsAfterEveryOne()
    {
        var (hand, weapon) = scene.Armed(unbreakable: true);
        var victim = scene.Entity(new Vector3(10f, 1f, 0f), layer: Layers.Default);
        // Four hits are twice what breaks an ordinary weapon, and each wait of 0.8 s outlasts the
        // rest, so every touch lands.
        for (int i = 0; i < 4; i++)
        {
            weapon.effective = true;
            scene.Touch(victim, weapon);
            Assert.True(weapon.hitOnCooldown);
            scene.Away(victim);
            scene.StepSeconds(0.8f);
        }
        Assert.Equal(4, victim.hits.Count);
        Assert.Equal(0, weapon.currentHits);
        Assert.True(weapon.SceneObject.ActiveSelf);
        Assert.Same(weapon, hand.lastWeapon);
        Assert.All(weapon.parts, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(Hand_State.Swing)]
    [InlineData(Hand_State.FiveFingerWalk)]
    public void WeaponBrokenOutsideTheWeaponStance_IsForgotten_AndTheStateIsLeftAlone(Hand_State state)
    {
        var (hand, weapon) = scene.Armed();
        var victim = scene.Entity(new Vector3(10f, 1f, 0f), layer: Layers.Default);
        // An armed hand is walking already, and asking for that state again could cause the very
        // hop that the last assertion rules out.
        if (state != Hand_State.FiveFingerWalk) hand.ChangeState(state);
        var hopsBefore = hand.GetComponent<RigidBody>()!.Velocity.Y;
        // One hit is entered in advance, so the next touch is the second and breaks the weapon.
        weapon.currentHits = 1;
        weapon.effective = true;
        scene.Touch(victim, weapon);

        Assert.False(weapon.SceneObject.ActiveSelf);
        Assert.Null(hand.lastWeapon);
        Assert.Equal(state, hand.GetCurrentHandState());
        // No walking hop: walking was never asked for again.
        Assert.True(hand.GetComponent<RigidBody>()!.Velocity.Y <= hopsBefore + 0.5f);
    }

    [Fact]
    public void LetGo_ForgetsTheWeaponWithoutTouchingIt()
    {
        var (hand, weapon) = scene.Armed();
        // Only the hand's reference goes. The weapon stays active and keeps its owner, so letting
        // go does not by itself free it for another hand.
        hand.LetGoMeleeWeapon();
        Assert.Null(hand.lastWeapon);
        Assert.True(weapon.active);
        Assert.Same(hand, weapon.owner);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
