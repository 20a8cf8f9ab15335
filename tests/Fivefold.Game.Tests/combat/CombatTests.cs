/*
 * Tests how a hand finds an enemy, turns to face it and slaps it, in a scene that is stepped frame
 * by frame. Tests build a hand with FightingHand and opponents with Entity, step the scene so that
 * searches and brains run, then read what is left on the detection, brain, animator or middle
 * object. Where stepping would leave an input to chance, they call FindClosestEnemy,
 * OnTriggerEnter or an animation event directly. xUnit creates the class anew for each case, so
 * the scene and its floor are not shared between tests.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Game.Collectables;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Combat;

public sealed class CombatTests
{
    /// <summary>
    /// Enemies that should be found are placed no more than 2.5 units away horizontally, so they
    /// lie inside this radius.
    /// </summary>
    const float EnemyRadius = 3f;

    /// <summary>
    /// The least an opponent needs: it refuses the melee question and ignores a lost weapon, so
    /// health and death come from EntityBrain alone.
    /// </summary>
    sealed class Dummy : EntityBrain
    {
        public override bool NormalMeleeAttackIsEffective() => false;

        public override void LoseWeapon(Fivefold.Game.Combat.Interactable_MeleeWeapon interactableMeleeWeapon) { }
    }

    readonly BrainScene scene = new();

    public CombatTests() => scene.Floor();

    /// <summary>A hand that fights: detection, animations with a controller, and the middle object.</summary>
    Hand_Brain FightingHand(Vector3 position, bool isPlayer = true, bool slapVersion05 = false)
    {
        return scene.Hand(position, b =>
        {
            b.turnSpeed = 10f;
            b.walkSpeed = 2f;
            var o = b.SceneObject;
            o.AddComponent<Animator>().Controller = FightingHandAnimator.Controller();
            o.AddComponent<Hand_Animations>();
            var detection = o.AddComponent<Hand_Detection>();
            // A mask holds one bit per layer, so the layer number must be shifted. Enemies and
            // interactables use separate masks, and an entity is found only because Entity puts it
            // on the Enemy layer.
            detection.enemyMask = 1 << GameLayers.Enemy;
            detection.enemyDetectionRadius = EnemyRadius;
            detection.detectionMask = 1 << GameLayers.Interactable;
            detection.detectionRadius = 1f;
            var middle = scene.Runtime.CreateObject("Middle", o.Transform).AddComponent<Hand_MiddleParent>();
            middle.useSlapVersion05 = slapVersion05;

            var finger = scene.Runtime.CreateObject("Fingertip", o.Transform);
            finger.Layer = GameLayers.Finger;
            // The tip reaches 0.7 units forward (0.6 plus its radius of 0.1). An enemy placed 2
            // units away with radius 0.3 begins at about 1.7, so the tests of slap damage report
            // the touch themselves.
            finger.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
            finger.AddComponent<SphereCollider>().IsTrigger = true;
            finger.GetComponent<SphereCollider>()!.Radius = 0.1f;
            finger.AddComponent<Finger_CollisionHandler>();
        }, isPlayer: isPlayer);
    }

    EntityBrain Entity(Vector3 position, bool isPlayer = false, int health = 10)
    {
        // Side, health and the handler's link to the brain are set inside the build scope, so the
        // entity is complete when the scope closes.
        using (scene.Runtime.BeginBuild())
        {
            var o = scene.Runtime.CreateObject("Entity");
            o.Layer = GameLayers.Enemy;
            o.Transform.Position = position;
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            var brain = o.AddComponent<Dummy>();
            brain.isPlayer = isPlayer;
            brain.health = health;
            o.AddComponent<EntityCollisionHandler>().brain = brain;
            return brain;
        }
    }

    // The brain may read the search of this frame or of the last one: their order in a frame is not fixed.
    void FightFrames() => scene.Step(2);

    static Hand_Detection Detection(Hand_Brain hand) => hand.GetComponent<Hand_Detection>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosestEnemy_IsOnTheOtherSideOnly(bool handIsPlayer)
    {
        // The entity on the hand's own side stands nearer, at 1 unit against 2, so a choice by
        // distance alone would pick the wrong one. Running it for both sides shows that the rule
        // compares sides and does not simply prefer enemies of the player.
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f), handIsPlayer);
        Entity(new Vector3(1f, 0.3f, 0f), isPlayer: handIsPlayer);
        var other = Entity(new Vector3(0f, 0.3f, 2f), isPlayer: !handIsPlayer);
        FightFrames();

        Assert.Same(other, Detection(hand).closestEnemy);
        Assert.Same(other, hand.closestEnemy);
    }

    [Fact]
    public void ClosestEnemy_SkipsTheDeadEvenWhileTheyOverlap()
    {
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f));
        var near = Entity(new Vector3(1f, 0.3f, 0f));
        var far = Entity(new Vector3(0f, 0.3f, 2.5f));
        // Only the flag changes: the collider stays active and within the radius, so the search
        // itself has to pass over the dead. One step is enough because the detection is read here,
        // not the brain's copy of its result.
        near.isDead = true;
        scene.Step();

        Assert.Same(far, Detection(hand).closestEnemy);
        far.isDead = true;
        scene.Step();
        Assert.Null(Detection(hand).closestEnemy);
    }

    [Fact]
    public void ClosestEnemy_KeepsTheEarlierSlotOnATie_AndNeverChoosesOneAHundredAway()
    {
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f));
        scene.Step();
        // The offsets start from where the hand is after a step. No step follows, so both
        // candidates stay 2 units away when the search is called.
        var handPosition = hand.Transform.Position;
        var first = Entity(handPosition + new Vector3(2f, 0f, 0f));
        var second = Entity(handPosition + new Vector3(0f, 0f, -2f));
        var remote = Entity(handPosition + new Vector3(0f, 0f, 100f));
        var detection = Detection(hand);

        Array.Clear(detection.enemyOverlappedColliders);
        // The slots are filled by hand because the order of a physics query can't be chosen. Slot
        // 3 must win over slot 7 at equal distance, so a later candidate replaces an earlier one
        // only when it is strictly nearer. The empty slots around them must be skipped.
        detection.enemyOverlappedColliders[3] = first.GetComponent<Collider>();
        detection.enemyOverlappedColliders[7] = second.GetComponent<Collider>();
        detection.FindClosestEnemy();
        Assert.Same(first, detection.closestEnemy);

        Array.Clear(detection.enemyOverlappedColliders);
        // The only candidate is 100 units away and still isn't taken: a candidate has to be nearer
        // than 100 to count, even when nothing competes with it.
        detection.enemyOverlappedColliders[0] = remote.GetComponent<Collider>();
        detection.FindClosestEnemy();
        Assert.Null(detection.closestEnemy);
    }

    [Fact]
    public void ClosestEnemy_ConsidersOnlyTheFiftyCollidersTheQueryReturns()
    {
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f));
        var byCollider = new Dictionary<Collider, EntityBrain>();
        for (int i = 0; i < 60; i++)
        {
            float angle = i * MathF.Tau / 60f;
            // Distances grow from 1 to 2.18 units (1 + 59 * 0.02), so all sixty are within the
            // radius of 3 and only the size of the result array can leave some out.
            float distance = 1f + i * 0.02f;
            var e = Entity(new Vector3(MathF.Cos(angle) * distance, 0.3f, MathF.Sin(angle) * distance));
            byCollider[e.GetComponent<Collider>()!] = e;
        }
        scene.Step();

        var detection = Detection(hand);
        var reported = detection.enemyOverlappedColliders.Where(c => c != null).Select(c => c!).ToList();
        Assert.Equal(50, reported.Count);
        // Which fifty come back is not assumed. The expected enemy is the nearest of those
        // reported, which need not be the nearest of all sixty.
        var nearestReported = reported.MinBy(c => Vector3.Distance(c.Transform.Position, hand.Transform.Position))!;
        Assert.Same(byCollider[nearestReported], detection.closestEnemy);
    }

    [Fact]
    public void EnemyNearAndGone_CyclesBetweenWalkingAndSlapping()
    {
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f));
        var animator = hand.GetComponent<Animator>()!;
        scene.Step();
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());

        var enemy = Entity(new Vector3(2f, 0.3f, 0f));
        FightFrames();
        Assert.Equal(Hand_State.MeleeSlap, hand.GetCurrentHandState());
        Assert.True(animator.GetBool("Slap"));

        // Deactivating the object takes its collider out of the search without killing the entity,
        // so the same enemy can come back later and start the slap again.
        enemy.SceneObject.SetActive(false);
        FightFrames();
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        Assert.False(animator.GetBool("Slap"));
        Assert.Null(hand.closestEnemy);

        enemy.SceneObject.SetActive(true);
        FightFrames();
        Assert.Equal(Hand_State.MeleeSlap, hand.GetCurrentHandState());
    }

    [Fact]
    // 27° a frame at 60 frames a second: the turn follows the frame time.
    public void SlappingHand_TurnsTwentySevenDegreesAFrameTowardItsEnemy()
    {
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f));
        scene.Step();
        Entity(new Vector3(0f, BrainScene.PalmRadius, -2f));
        FightFrames();
        Assert.Equal(Hand_State.MeleeSlap, hand.GetCurrentHandState());

        var steps = new List<float>();
        var last = hand.Transform.Rotation;
        for (int i = 0; i < 15; i++)
        {
            // The frame time is given explicitly because the turn scales with it: 27° is right
            // only for a sixtieth of a second.
            scene.Runtime.Tick(1f / 60f);
            float turned = Mathx.Angle(last, hand.Transform.Rotation);
            // Frames without a turn are dropped, so the number of entries is the number of frames
            // the turn took.
            if (turned > 0.01f) steps.Add(turned);
            last = hand.Transform.Rotation;
        }

        // The enemy is directly behind, a half turn away: six steps of 27° make 162°, and a
        // seventh covers the remaining 18°. That is why only the first six are checked for the
        // full step.
        Assert.Equal(7, steps.Count);
        Assert.All(steps.Take(6), s => Assert.Equal(27f, s, 1));
        Assert.Equal(1f, Vector3.Dot(hand.Transform.Forward, -Vector3.UnitZ), 4);
    }

    [Fact]
    public void SlapTouches_HurtOncePerCooldownAndOnlyWhileEffective()
    {
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f));
        var enemy = Entity(new Vector3(2f, 0.3f, 0f));
        var another = Entity(new Vector3(2f, 0.3f, 0.5f));
        FightFrames();
        Assert.Equal(Hand_State.MeleeSlap, hand.GetCurrentHandState());
        var finger = hand.GetComponentInChildren<Finger_CollisionHandler>()!;
        var enemyCollider = enemy.GetComponent<Collider>()!;

        // The damaging window has not been opened yet, so this touch costs nothing.
        finger.OnTriggerEnter(enemyCollider);
        Assert.Equal(10, enemy.health);

        hand.handAnimations!.AnimEvent_TrueSlapEffectiveness();
        finger.OnTriggerEnter(enemyCollider);
        finger.OnTriggerEnter(enemyCollider);
        // The rest after a hit belongs to the slapping hand, not to the victim: another enemy
        // touched in the same moment is spared too.
        finger.OnTriggerEnter(another.GetComponent<Collider>()!);
        Assert.Equal(9, enemy.health);
        Assert.Equal(10, another.health);

        scene.StepSeconds(0.1f);
        finger.OnTriggerEnter(enemyCollider);
        Assert.Equal(9, enemy.health);
        // Together with the 0.1 s before, 0.18 s have passed since the hit, so the cooldown ends
        // somewhere between the two checks.
        scene.StepSeconds(0.08f);
        finger.OnTriggerEnter(enemyCollider);
        Assert.Equal(8, enemy.health);

        hand.handAnimations.AnimEvent_FalseSlapEffectiveness();
        // Waiting 0.2 s outlasts the cooldown, so only the closed window can explain that the
        // health stays at 8.
        scene.StepSeconds(0.2f);
        finger.OnTriggerEnter(enemyCollider);
        Assert.Equal(8, enemy.health);
    }

    [Theory]
    [InlineData(false, 300f, 220f, 54f)]
    [InlineData(true, 0f, 270f, 90f)]
    public void MiddleParent_EasesIntoTheSlapStanceAndBackToTheWalkingPose(bool version05, float x, float y, float z)
    {
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f), slapVersion05: version05);
        var middle = hand.GetComponentInChildren<Hand_MiddleParent>()!.Transform;
        scene.Step();
        var enemy = Entity(new Vector3(2f, 0.3f, 0f));
        scene.Step();

        // 0.2 s of blend; the target is set on the first frame past its end.
        scene.Step(9);
        // Ten steps after the enemy appeared the blend is still more than 1° short; three steps
        // later it must have arrived.
        Assert.True(Mathx.Angle(middle.LocalRotation, Mathx.Euler(x, y, z)) > 1f);
        scene.Step(3);
        Assert.Equal(0f, Mathx.Angle(middle.LocalRotation, Mathx.Euler(x, y, z)), 2);

        enemy.SceneObject.SetActive(false);
        scene.Step(10);
        Assert.Equal(0f, Mathx.Angle(middle.LocalRotation, Mathx.Euler(0f, -90f, -10f)), 2);
        Assert.False(hand.GetComponentInChildren<Hand_MiddleParent>()!.inAttackTransition);
    }

    [Fact]
    public void SlapPose_ClosesTheDamagingWindowAndClearsTheGrabAndThrow()
    {
        var hand = FightingHand(new Vector3(0f, BrainScene.PalmRadius, 0f));
        scene.Step();
        var animations = hand.handAnimations!;
        var animator = hand.GetComponent<Animator>()!;
        animations.PlayGrabAnimation();
        // The grab pose and the window are both switched on first, so that the slap pose has
        // something to clear.
        animations.AnimEvent_TrueSlapEffectiveness();
        Assert.True(animator.GetBool("MeleePose"));

        animations.ControlSlapPose(true);
        Assert.False(animations.effectiveSlap);
        Assert.False(animator.GetBool("MeleePose"));
        Assert.True(animator.GetBool("Slap"));

        // The slam replaces the slap and raises its layer to full weight. Ending it must bring the
        // weight back to 0, or the slam pose would go on covering the walk.
        animations.ControlSlam(true);
        Assert.False(animator.GetBool("Slap"));
        Assert.Equal(1f, animator.GetLayerWeight(Hand_Animations.SlamLayer));
        animations.ControlSlam(false);
        Assert.Equal(0f, animator.GetLayerWeight(Hand_Animations.SlamLayer));
    }
}
