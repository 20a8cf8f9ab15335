using System.Collections;
using System.Numerics;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// A melee weapon lying about the level. A walking hand that reaches it takes it into its hand; from
/// then on it hurts what it strikes while a swing makes it effective, rests between hits, and after
/// its second counted hit breaks into loose pieces, leaving the hand empty-handed.
/// </summary>
public sealed class Interactable_MeleeWeapon : Interactable_Base, ITriggerEnterHandler
{
    /// <summary>Seconds the weapon takes to fly into the hand.</summary>
    public const float GrabSeconds = 0.2f;

    /// <summary>The pieces the weapon breaks into; inactive and kinematic until the break.</summary>
    public RigidBody[] parts = [];
    /// <summary>Never counts hits, never breaks.</summary>
    public bool unbreakable;
    /// <summary>Played where the weapon breaks (splinters with their crack); left behind by the break.</summary>
    public ParticleSystem? breakEffect;
    /// <summary>The knock of an accepted strike, on the weapon's own object.</summary>
    public AudioSource? hitSound;

    [NonSerialized] public int hitsBeforeBreak = 2;
    [NonSerialized] public int currentHits;
    [NonSerialized] public bool hitOnCooldown;

    Collider? ownCollider;

    protected override void Awake() => ownCollider = GetComponent<Collider>();

    /// <summary>
    /// Takes the weapon into a hand: it becomes a child of <paramref name="hand"/> where it is, then
    /// flies to <paramref name="localP"/> and turns to <paramref name="localE"/> in 0.2 s.
    /// </summary>
    public void MoveToHand(EntityBrain ownerBrain, Transform hand, Vector3 localP, Vector3 localE)
    {
        owner = ownerBrain;
        active = true;
        Transform.SetParent(hand, keepWorldPose: true);
        Tween.MoveLocal(Transform, localP, GrabSeconds);
        Tween.RotateLocal(Transform, localE, GrabSeconds);
    }

    /// <summary>
    /// The strike. The weapon's collider is a trigger: a kinematic weapon swung at strike speed would fling
    /// whatever it touched across the level, and the hit is the strike's to deal, not the solver's.
    /// </summary>
    public void OnTriggerEnter(Collider other)
    {
        if (hitOnCooldown || !effective) return;
        var struck = other.GetComponent<EntityCollisionHandler>()?.brain;
        // Without an owner nothing is harmed, so owner is set past this line.
        if (struck == null || !CanHarm(struck)) return;

        var point = other.ClosestPoint(ownCollider != null ? Transform.TransformPoint(ownCollider.Center) : Transform.Position);
        FxService.Of(Runtime)?.vfxManager?.PlayRedHit(point, false);
        hitSound?.Play();
        // A dead entity ignores the damage, yet the blow still counts toward breaking.
        struck.TakeDamage(owner!.meleeWeaponDamagePower, struck.Transform.Position - owner.Transform.Position);
        if (!unbreakable) currentHits++;
        if (currentHits >= hitsBeforeBreak) BreakWeapon(point);
        else StartRoutine(CooldownHit());
    }

    IEnumerator CooldownHit()
    {
        hitOnCooldown = true;
        yield return Delays.WeaponHitCooldown;
        hitOnCooldown = false;
    }

    void BreakWeapon(Vector3 point)
    {
        foreach (var part in parts)
        {
            if (part == null) continue;
            part.Transform.DetachFromParent();
            part.IsKinematic = false;
            var mesh = part.GetComponent<MeshCollider>();
            if (mesh != null) mesh.Enabled = true;
            part.SceneObject.SetActive(true);
        }
        if (breakEffect != null)
        {
            // Left behind, so the splinters outlive the weapon they came from.
            breakEffect.Transform.DetachFromParent();
            breakEffect.Transform.Position = point;
            breakEffect.Play();
        }
        Transform.DetachFromParent();
        effective = false;
        SceneObject.SetActive(false);
        owner!.LoseWeapon(this);
    }
}
