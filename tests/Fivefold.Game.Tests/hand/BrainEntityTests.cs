/*
 * Covers damage, death, knock-back and melee contact, first on a plain test entity and then on the
 * hand, which adds its own rules for states and death. Each test gets a new BrainScene, places
 * entities or hands in it, and steps it where a result depends on elapsed time or on the
 * components having started. Steps last 0.02 s, so the waits are chosen to fall clearly on either
 * side of a delay.
 */
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Game.Combat;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Hand;

public sealed class BrainEntityTests
{
    readonly BrainScene scene = new();

    /// <summary>
    /// Entities start with 3 health, and the result is not clamped: 3 − 5 leaves −2.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(3, true, 0)]   // exactly 0 kills
    [InlineData(5, true, -2)]
    public void TakeDamage_LowersHealth_AndKillsAtZeroOrBelow(int damage, bool dies, int health)
    {
        var entity = scene.Entity(Vector3.Zero);
        entity.TakeDamage(damage, Vector3.UnitX);
        Assert.Equal(dies, entity.isDead);
        Assert.Equal(health, entity.health);
    }

    [Fact]
    public void DeadEntity_IgnoresDamage()
    {
        var entity = scene.Entity(Vector3.Zero, health: 1);
        entity.TakeDamage(1, Vector3.UnitX);
        entity.TakeDamage(4, Vector3.UnitX);
        // Stays at 0; if the second blow counted it would be −4.
        Assert.Equal(0, entity.health);
    }

    [Fact]
    public void Death_RemovesOnlyTheOwnCollider_AndDeactivatesTheEntityAfter2_15Seconds()
    {
        var entity = scene.Entity(Vector3.Zero, health: 1);
        scene.Step();
        entity.TakeDamage(1, Vector3.UnitX);
        scene.Step();
        Assert.Null(entity.GetComponent<Collider>());
        // Child 0 is the limb, whose collider must outlive the one on the entity's own object.
        Assert.NotNull(entity.Transform.GetChild(0).SceneObject.GetComponent<Collider>());

        // With the step already taken after the blow this makes 2.10 s, just short of the delay;
        // the next wait brings it to 2.20 s. The object is then only inactive, not destroyed.
        scene.StepSeconds(2.08f);
        Assert.True(entity.SceneObject.ActiveSelf);
        scene.StepSeconds(0.1f);
        Assert.False(entity.SceneObject.ActiveSelf);
        Assert.False(entity.IsDestroyed);
    }

    [Fact]
    public void PlayersKillingBlow_BleedsAndLosesTheLevelOnce()
    {
        GameEvents events;
        VfxManager vfx;
        using (scene.Runtime.BeginBuild())
        {
            events = scene.Flow.SceneObject.AddComponent<GameEvents>();
            scene.Flow.gameEvents = events;
            var fx = scene.Runtime.CreateObject("Fx").AddComponent<FxService>();
            vfx = VfxManager.Create(fx.Runtime, fx.Transform);
            fx.vfxManager = vfx;
        }
        int losses = 0;
        events.OnPlayerLost += () => losses++;
        var player = scene.Hand(new Vector3(0f, 3f, 0f), h => h.health = 2);
        scene.Step();

        player.TakeDamage(2, Vector3.UnitX);
        // The blow of 2 has already used up the health of 2, so this direct call is a second death
        // and must not raise OnPlayerLost again.
        player.Die(Vector3.UnitX);
        Assert.True(player.isDead);
        Assert.True(vfx.bloodDirectional!.IsPlaying);
        Assert.Equal(1, losses);
    }

    /// <summary>
    /// Direction given, then impulse expected: 4.5 along the normalised direction plus 4.5 upwards.
    /// A length of 3 therefore pushes no harder than 1, and a direction too short to normalise
    /// leaves only the upward part.
    /// </summary>
    public static TheoryData<Vector3, Vector3> KnockBacks => new()
    {
        { Vector3.Zero, new Vector3(0f, 4.5f, 0f) },
        { new Vector3(3f, 0f, 0f), new Vector3(4.5f, 4.5f, 0f) },
        { new Vector3(0f, 0f, 1e-6f), new Vector3(0f, 4.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(KnockBacks))]
    public void ForceRigidbody_PushesAwayAndUp(Vector3 dir, Vector3 impulse)
    {
        var entity = scene.Entity(Vector3.Zero, withBody: true);
        scene.Step();
        entity.ForceRigidbody(dir);
        // The body's mass is 2, so an impulse of 4.5 shows as a velocity of 2.25. It is read
        // without a step in between, before anything else can change it.
        var v = entity.entityRigidbody!.Velocity;
        Assert.True(Vector3.Distance(impulse / 2f, v) < 1e-4f, $"velocity {v}");
    }

    [Fact]
    public void ForceRigidbody_WithoutABody_DoesNothing()
    {
        var entity = scene.Entity(Vector3.Zero);
        entity.ForceRigidbody(Vector3.UnitX);
        Assert.Null(entity.entityRigidbody);
    }

    [Fact]
    public void NormalMeleeDamage_LandsOncePerCooldownWhoeverIsTouched()
    {
        var attacker = scene.Entity(Vector3.Zero);
        attacker.meleeDamagePower = 2;
        var first = scene.Entity(new Vector3(1f, 0f, 2f), health: 10);
        var second = scene.Entity(new Vector3(-1f, 0f, 0f), health: 10);
        scene.Step();

        attacker.DealNormalMeleeDamage(first, Vector3.One);
        attacker.DealNormalMeleeDamage(second, Vector3.One);
        attacker.DealNormalMeleeDamage(first, Vector3.One);
        // Only the first of the three calls lands. The recorded vector is the victim's offset from
        // the attacker at the origin, at full length, and not the Vector3.One passed in.
        Assert.Equal([(2, new Vector3(1f, 0f, 2f))], first.hits);
        Assert.Empty(second.hits);

        // The cooldown belongs to the attacker, so the untouched second entity is still refused
        // after 0.10 s. It is hit at 0.16 s, which puts the cooldown between the two.
        scene.StepSeconds(0.1f);
        attacker.DealNormalMeleeDamage(second, Vector3.One);
        Assert.Empty(second.hits);
        scene.StepSeconds(0.06f);
        attacker.DealNormalMeleeDamage(second, Vector3.One);
        Assert.Single(second.hits);
    }

    [Theory]
    [InlineData(false, 3)]  // an enemy hand swinging from a ring cannot be hurt
    [InlineData(true, 2)]   // the player is hurt in every state
    public void HandSwinging_TakesDamageOnlyWhenPlayer(bool isPlayer, int health)
    {
        var hand = scene.Hand(new Vector3(0f, 3f, 0f), isPlayer: isPlayer);
        scene.Step();
        hand.ChangeState(Hand_State.Swing);
        hand.TakeDamage(1, Vector3.UnitX);
        Assert.Equal(health, hand.health);
    }

    [Fact]
    public void HandDeath_KnocksTheHandBackFlipsItAndReleasesItsLocks()
    {
        var hand = scene.Hand(new Vector3(0f, 10f, 0f), h => h.health = 1);
        var rb = hand.GetComponent<RigidBody>()!;
        scene.Step();
        hand.closestEnemy = scene.Entity(new Vector3(5f, 0f, 0f));
        var before = hand.Transform.Rotation;
        // The step let the hand's own gravity pull it down; clearing that leaves the death impulse
        // alone in the velocity checked below.
        rb.Velocity = Vector3.Zero;

        hand.TakeDamage(1, new Vector3(1f, 0f, 0f));
        Assert.Equal(Hand_State.Died, hand.GetCurrentHandState());
        Assert.Null(hand.closestEnemy);
        Assert.Equal(RigidBodyConstraints.None, rb.Constraints);
        Assert.True(rb.UseGravity);
        // Mass is 1, so the velocity equals the impulse: 3.5 along the blow and 3.5 upwards.
        Assert.True(Vector3.Distance(new Vector3(3.5f, 3.5f, 0f), rb.Velocity) < 1e-4f);

        scene.StepSeconds(0.6f);
        // The flip is spread over time, so it is measured against the rotation from before the
        // blow once 0.6 s have passed.
        Assert.Equal(180f, Mathx.Angle(before, hand.Transform.Rotation), 0);
    }

    /// <summary>
    /// Both conditions are needed: the flag without the slap state counts for nothing, and neither
    /// does the slap state without the flag.
    /// </summary>
    [Theory]
    [InlineData(Hand_State.MeleeSlap, true, true)]
    [InlineData(Hand_State.MeleeSlap, false, false)]
    [InlineData(Hand_State.FiveFingerWalk, true, false)]
    [InlineData(Hand_State.MeleeWeapon, true, false)]
    public void HandsTouch_CountsOnlyInTheSlapsEffectiveWindow(Hand_State state, bool effectiveSlap, bool counts)
    {
        var hand = scene.Hand(new Vector3(0f, 3f, 0f), h => h.SceneObject.AddComponent<Hand_Animations>());
        scene.Step();
        hand.ChangeState(state);
        hand.handAnimations!.effectiveSlap = effectiveSlap;
        Assert.Equal(counts, hand.NormalMeleeAttackIsEffective());
    }
}
