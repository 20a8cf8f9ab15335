using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Combat;
using Fivefold.Game.Effects;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Combat;

/// <summary>
/// A floor with its registries and effects, fighting hands with a weapon pivot, weapons with their
/// pieces, balls and entities to strike. One physics step per frame.
/// </summary>
internal sealed class WeaponScene
{
    public const float EnemyRadius = 3f;
    public const float PickUpRadius = 1f;
    /// <summary>Where a grabbed weapon sits under the middle object.</summary>
    public static readonly Vector3 PivotPosition = new(0f, 0.4f, 0.9f);
    public static readonly Vector3 PivotEuler = new(0f, 90f, 0f);

    public readonly BrainScene Scene = new();

    public WeaponScene()
    {
        Scene.Floor();
        using (Runtime.BeginBuild())
        {
            var fx = Runtime.CreateObject("Fx").AddComponent<FxService>();
            fx.vfxManager = Vfx = VfxManager.Create(Runtime, fx.Transform);
        }
    }

    public Engine.Loop.Runtime Runtime => Scene.Runtime;
    public VfxManager Vfx { get; }

    public void Step(int frames = 1) => Scene.Step(frames);

    public void StepSeconds(float seconds) => Scene.StepSeconds(seconds);

    /// <summary>
    /// A hand that fights and picks things up. Its swings wind up for ever, so a test decides when a
    /// held weapon is effective.
    /// </summary>
    public Hand_Brain Hand(Vector3 position, bool isPlayer = true)
    {
        return Scene.Hand(position, b =>
        {
            b.turnSpeed = 10f;
            b.walkSpeed = 2f;
            b.shootPower = 6f;
            b.meleeWeaponDamagePower = 3;
            var o = b.SceneObject;
            o.AddComponent<Animator>().Controller = FightingHandAnimator.Controller();
            var animations = o.AddComponent<Hand_Animations>();
            var detection = o.AddComponent<Hand_Detection>();
            detection.enemyMask = 1 << GameLayers.Enemy;
            detection.enemyDetectionRadius = EnemyRadius;
            detection.detectionMask = 1 << GameLayers.Interactable;
            detection.detectionRadius = PickUpRadius;
            var middle = Runtime.CreateObject("Middle", o.Transform);
            var middleParent = middle.AddComponent<Hand_MiddleParent>();
            middleParent.verticalAttack_Duration_A = 1000f;
            middleParent.sideAttack_Duration_A = 1000f;
            var pivot = Runtime.CreateObject("WeaponPivot", middle.Transform);
            pivot.Transform.LocalPosition = PivotPosition;
            pivot.Transform.LocalEulerAngles = PivotEuler;
            animations.meleeWeaponPivot = pivot.Transform;
        }, isPlayer: isPlayer);
    }

    /// <summary>A weapon lying at <paramref name="position"/> with <paramref name="pieces"/> pieces under it.</summary>
    public Interactable_MeleeWeapon Weapon(Vector3 position, bool unbreakable = false, int pieces = 2)
    {
        using (Runtime.BeginBuild())
        {
            var o = Runtime.CreateObject("Weapon");
            o.Tag = LayersMaskHandler.WeaponTag;
            o.Layer = GameLayers.Interactable;
            o.Transform.Position = position;
            o.AddComponent<RigidBody>().IsKinematic = true;
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.2f, 0.2f, 0.8f);
            box.IsTrigger = true;
            var weapon = o.AddComponent<Interactable_MeleeWeapon>();
            weapon.unbreakable = unbreakable;
            var pieceMesh = PrimitiveMeshes.Box(new Vector3(0.18f, 0.18f, 0.35f));
            var parts = new RigidBody[pieces];
            for (int i = 0; i < pieces; i++)
            {
                var piece = Runtime.CreateObject($"Piece{i}", o.Transform);
                piece.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f + 0.4f * i);
                var rb = piece.AddComponent<RigidBody>();
                rb.IsKinematic = true;
                rb.Mass = 0.3f;
                var mesh = piece.AddComponent<MeshCollider>();
                mesh.Convex = true;
                mesh.SetMesh(pieceMesh.Vertices.ToArray(), pieceMesh.Triangles.ToArray());
                mesh.Enabled = false;
                piece.SetActive(false);
                parts[i] = rb;
            }
            weapon.parts = parts;
            return weapon;
        }
    }

    /// <summary>A free ball resting on the floor.</summary>
    public Interactable_Ball Ball(Vector3 position, float radius = 0.2f)
    {
        using (Runtime.BeginBuild())
        {
            var o = Runtime.CreateObject("Ball");
            o.Tag = LayersMaskHandler.ShootTag;
            o.Layer = GameLayers.Interactable;
            o.Transform.Position = position;
            o.AddComponent<SphereCollider>().Radius = radius;
            o.AddComponent<RigidBody>().Mass = 0.5f;
            return o.AddComponent<Interactable_Ball>();
        }
    }

    /// <summary>
    /// An entity on a body of its own that floats where it is put. On <see cref="GameLayers.Enemy"/> a hand's
    /// search finds it; on the default layer only a strike does.
    /// </summary>
    public BrainTestEntity Entity(Vector3 position, bool isPlayer = false, int health = 20, int layer = GameLayers.Enemy)
    {
        using (Runtime.BeginBuild())
        {
            var o = Runtime.CreateObject("Entity");
            o.Layer = layer;
            o.Transform.Position = position;
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 2f;
            rb.UseGravity = false;
            rb.Drag = 20f;
            var entity = o.AddComponent<BrainTestEntity>();
            entity.isPlayer = isPlayer;
            entity.health = health;
            entity.entityRigidbody = rb;
            o.AddComponent<EntityCollisionHandler>().brain = entity;
            return entity;
        }
    }

    /// <summary>Puts <paramref name="entity"/> onto the weapon and steps until the contact has begun.</summary>
    public void Touch(EntityBrain entity, Component thing)
    {
        var rb = entity.GetComponent<RigidBody>()!;
        entity.Transform.Position = thing.Transform.Position;
        rb.Velocity = Vector3.Zero;
        Step();
    }

    /// <summary>Takes <paramref name="entity"/> far from everything, so its next touch begins a new contact.</summary>
    public void Away(EntityBrain entity)
    {
        entity.Transform.Position = new Vector3(15f, 5f, 15f);
        entity.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        Step();
    }

    /// <summary>A hand holding a weapon it has grabbed and finished pulling in.</summary>
    public (Hand_Brain hand, Interactable_MeleeWeapon weapon) Armed(bool unbreakable = false, bool isPlayer = true)
    {
        var hand = Hand(new Vector3(0f, BrainScene.PalmRadius, 0f), isPlayer);
        var weapon = Weapon(new Vector3(0.6f, 0.1f, 0.3f), unbreakable);
        StepSeconds(Interactable_MeleeWeapon.GrabSeconds + 0.1f);
        Assert.Same(weapon, hand.lastWeapon);
        return (hand, weapon);
    }
}
