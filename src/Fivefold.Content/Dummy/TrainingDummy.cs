using System.Collections;
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Dummy;

/// <summary>
/// A straw training dummy on a post: it stands, takes hits (each one flashes it and punches its
/// shape), and falls over when its health runs out. It never attacks.
/// </summary>
public sealed class TrainingDummy : EntityBrain
{
    const float TopplePush = 6f;

    /// <summary>Seconds a hit keeps the dummy flashed.</summary>
    public float flashSeconds = 0.12f;
    /// <summary>The flash colour as red, green, blue.</summary>
    public Vector3 flashColor = new(1f, 0.35f, 0.3f);
    /// <summary>The object whose shape the hits punch; the dummy's own when not set.</summary>
    public Transform? visualRoot;
    /// <summary>Rings the dummy leaves when it falls; a practice dummy leaves none unless its level says so.</summary>
    public int ringsOnDeath;

    MeshRenderer[] renderers = [];
    MaterialPropertyBlock flash = new();
    Routine? flashRoutine;
    WaitForSeconds flashWait = null!;

    /// <summary>Hits taken so far, the fatal one included.</summary>
    public int HitsTaken { get; private set; }
    public bool HasFallen { get; private set; }

    protected override void Awake()
    {
        entityRigidbody ??= GetComponent<RigidBody>();
        foreach (var handler in SceneObject.GetComponentsInChildren<EntityCollisionHandler>()) handler.brain = this;
        renderers = SceneObject.GetComponentsInChildren<MeshRenderer>().ToArray();
        flash = new MaterialPropertyBlock();
        flash.SetColor(MaterialProperty.Color, new Color(flashColor.X, flashColor.Y, flashColor.Z));
        flashWait = new WaitForSeconds(flashSeconds);
    }

    public override void TakeDamage(int damage, Vector3 damageDirection)
    {
        if (isDead) return;
        HitsTaken++;
        ShowHit();
        base.TakeDamage(damage, damageDirection);
    }

    public override void Die(Vector3 direction)
    {
        if (isDead) return;
        base.Die(direction);
        HasFallen = true;
        if (ringsOnDeath > 0) GameFlowService.Of(Runtime)?.collectableSpawner?.SpawnRing(Transform.Position, ringsOnDeath);
        var body = entityRigidbody;
        if (body == null) return;
        // Let go of the upright lock and push the top away from the hit, so the dummy tips over.
        body.Constraints = RigidBodyConstraints.None;
        body.AngularDrag = 0.2f;
        var away = new Vector3(direction.X, 0f, direction.Z);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Transform.Forward;
        body.AddForceAtPosition(away * TopplePush, Transform.Position + Transform.Up * 1.4f, ForceMode.Impulse);
    }

    public override bool NormalMeleeAttackIsEffective() => false;

    /// <summary>A dummy never holds a weapon; a weapon that says it left one is a fault of the level.</summary>
    public override void LoseWeapon(Interactable_MeleeWeapon interactableMeleeWeapon) =>
        Log.Error($"The training dummy '{Name}' was told it lost the weapon '{interactableMeleeWeapon.Name}', but it never holds one.");

    void ShowHit()
    {
        var target = visualRoot ?? Transform;
        Tween.KillAll(target);
        target.LocalScale = Vector3.One;
        Tween.PunchScale(target, new Vector3(0.18f, -0.12f, 0.18f), 0.3f);
        StopRoutine(flashRoutine);
        flashRoutine = StartRoutine(Flash());
    }

    IEnumerator Flash()
    {
        foreach (var r in renderers) r.SetPropertyBlock(flash);
        yield return flashWait;
        foreach (var r in renderers) r.SetPropertyBlock(null);
        flashRoutine = null;
    }
}
