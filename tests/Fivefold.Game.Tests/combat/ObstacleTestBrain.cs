using System.Numerics;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Combat;

/// <summary>The smallest entity: it records the damage and deaths it receives and otherwise behaves as any entity.</summary>
internal sealed class ObstacleTestBrain : EntityBrain
{
    public readonly List<(int damage, Vector3 direction)> damages = new();
    public int deaths;

    public override bool NormalMeleeAttackIsEffective() => false;

    public override void LoseWeapon(Fivefold.Game.Combat.Interactable_MeleeWeapon interactableMeleeWeapon) { }

    public override void TakeDamage(int damage, Vector3 damageDirection)
    {
        damages.Add((damage, damageDirection));
        base.TakeDamage(damage, damageDirection);
    }

    public override void Die(Vector3 direction)
    {
        deaths++;
        base.Die(direction);
    }
}
