using System.Numerics;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

/// <summary>The smallest entity: its touches count when the test says so, and it records the hits it takes.</summary>
internal sealed class BrainTestEntity : EntityBrain
{
    public bool effective;
    public readonly List<(int damage, Vector3 direction)> hits = new();

    public override bool NormalMeleeAttackIsEffective() => effective;

    public override void LoseWeapon(Fivefold.Game.Combat.Interactable_MeleeWeapon interactableMeleeWeapon) { }

    public override void TakeDamage(int damage, Vector3 damageDirection)
    {
        if (!isDead) hits.Add((damage, damageDirection));
        base.TakeDamage(damage, damageDirection);
    }
}
