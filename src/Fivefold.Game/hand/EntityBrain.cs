using System.Collections;
using System.Numerics;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Hand;

/// <summary>
/// What everything that lives, takes damage and dies shares: health, the two damage powers, the
/// body that is knocked back, the normal-melee cooldown and the death sequence that reports the
/// death and deactivates the entity a little later.
/// </summary>
public abstract class EntityBrain : Component
{
    const float KnockBackImpulse = 4.5f;

    public bool isPlayer;
    /// <summary>False until <see cref="Die"/> runs; never reset.</summary>
    public bool isDead;
    /// <summary>May go below 0.</summary>
    public int health;
    public int meleeWeaponDamagePower;
    public int meleeDamagePower;
    public RigidBody? entityRigidbody;
    /// <summary>Shown while the entity is stunned; the stun code plays it, never this class.</summary>
    public ParticleSystem? stunnedParticles;
    bool normalDamageOnCooldown;

    /// <summary>Called by a melee weapon when it leaves its owner.</summary>
    public abstract void LoseWeapon(Combat.Interactable_MeleeWeapon interactableMeleeWeapon);

    /// <summary>Impulse of (dir normalized + up) × 4.5 on <see cref="entityRigidbody"/>.</summary>
    public virtual void ForceRigidbody(Vector3 dir)
    {
        if (entityRigidbody == null) return;
        var n = Mathx.Normalize(dir);
        entityRigidbody.AddForce((n + Vector3.UnitY) * KnockBackImpulse, ForceMode.Impulse);
    }

    /// <summary><paramref name="damageDirection"/> is the victim's position minus the attacker's, not normalized.</summary>
    public virtual void TakeDamage(int damage, Vector3 damageDirection)
    {
        if (isDead) return;
        if (isPlayer) FxService.Of(Runtime)?.vfxManager?.PlayDirectionalBlood(Transform.Position, damageDirection);
        health -= damage;
        if (health <= 0) Die(damageDirection);
    }

    /// <summary>Whether a touch by this entity's body counts as a hit right now.</summary>
    public abstract bool NormalMeleeAttackIsEffective();

    public virtual void Die(Vector3 direction)
    {
        if (isDead) return;
        DisableCollider();
        isDead = true;
        var flow = GameFlowService.Of(Runtime);
        if (isPlayer) flow?.gameEvents?.EndLevel(false);
        else flow?.levelManager?.GetEnemiesDeathReport(this);
        // The registry runs the deactivation, so it finishes although it switches off this entity.
        flow?.DisableObject(SceneObject);
    }

    /// <summary>
    /// Hits <paramref name="otherBrain"/> with <see cref="meleeDamagePower"/>, at most once per
    /// 0.15 s whoever is touched: the cooldown belongs to the attacker.
    /// </summary>
    public void DealNormalMeleeDamage(EntityBrain otherBrain, Vector3 damagePoint)
    {
        if (normalDamageOnCooldown) return;
        StartRoutine(CooldownNormalDamage());
        otherBrain.TakeDamage(meleeDamagePower, otherBrain.Transform.Position - Transform.Position);
        FxService.Of(Runtime)?.vfxManager?.PlayRedHit(damagePoint, false);
    }

    /// <summary>True while the hand movement on this object is locked by a special animation.</summary>
    public bool NeedExtraGroundCheck()
    {
        var movement = GetComponent<Hand_Movement>();
        return movement != null && movement.movementLockedOnSpecialAnimation;
    }

    /// <summary>Ends a damage stun of the hand movement on this object, if there is one.</summary>
    public void OnCollisionWithGround() => GetComponent<Hand_Movement>()?.CheckOnGroundCollision();

    // Only the collider on the brain's own object goes; colliders on children stay.
    void DisableCollider()
    {
        var ownCollider = GetComponent<Collider>();
        if (ownCollider != null) Runtime.Destroy(ownCollider);
    }

    IEnumerator CooldownNormalDamage()
    {
        normalDamageOnCooldown = true;
        yield return Delays.NormalDamageCooldown;
        normalDamageOnCooldown = false;
    }
}
