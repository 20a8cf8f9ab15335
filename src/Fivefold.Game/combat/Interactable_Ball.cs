using System.Collections;
using Fivefold.Engine.Audio;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Physics;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// A loose ball a walking hand can throw. From the moment a thrower claims it until it has flown and
/// come to rest, it hurts every opposing entity it bumps into; at rest it is free for any hand again.
/// A fatal zone switches it off instead of killing anything.
/// </summary>
public sealed class Interactable_Ball : Interactable_Base, ICollisionEnterHandler, IDestroyOnFall
{
    /// <summary>Damage of every hit while the ball is effective.</summary>
    public const int Damage = 2;
    /// <summary>Speed, units per second, that ends the launch and, from above, the flight.</summary>
    public const float RestSpeed = 1f;

    /// <summary>Played when the ball leaves the hand.</summary>
    public AudioSource? throwSound;
    /// <summary>Shown from the launch until the ball comes to rest.</summary>
    public ParticleSystem? flightTrail;

    [NonSerialized] public RigidBody? rb;

    protected override void Awake() => rb = GetComponent<RigidBody>();

    /// <summary>Claims the ball for <paramref name="ownerBrain"/>: dangerous from now on, before it even moves.</summary>
    public void MakeActive(EntityBrain ownerBrain)
    {
        owner = ownerBrain;
        active = true;
        effective = true;
        StartRoutine(CheckVelocity());
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!effective) return;
        var struck = collision.Collider.GetComponent<EntityCollisionHandler>()?.brain;
        // Without an owner nothing is harmed, so owner is set past this line.
        if (struck == null || !CanHarm(struck) || struck.isDead) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        FxService.Of(Runtime)?.vfxManager?.PlayRedHit(point, true);
        struck.TakeDamage(Damage, struck.Transform.Position - owner!.Transform.Position);
    }

    public void DestroyOnFall() => SceneObject.SetActive(false);

    /// <summary>Watches the speed on physics steps: first for the launch, then for the ball coming to rest.</summary>
    IEnumerator CheckVelocity()
    {
        yield return Delays.FixedUpdateDelay;
        while (Speed() < RestSpeed) yield return Delays.FixedUpdateDelay;
        throwSound?.Play();
        flightTrail?.Play();
        yield return Delays.FixedUpdateDelay;
        while (Speed() > RestSpeed) yield return Delays.FixedUpdateDelay;
        flightTrail?.Stop();
        owner = null;
        active = false;
        effective = false;
    }

    float Speed() => rb?.Velocity.Length() ?? 0f;
}
