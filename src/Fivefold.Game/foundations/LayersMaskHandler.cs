using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations;

/// <summary>
/// Turns the project's layer names and tags into the numbers and tests that ground queries and
/// detection use, so no other component spells a layer or tag name.
/// </summary>
public sealed class LayersMaskHandler : Component
{
    public const string WeaponTag = "MeleeWeapon";
    public const string ShootTag = "Shoot";
    public const string EnemyTag = "Enemy";

    [NonSerialized] public int defaultLayer;
    [NonSerialized] public int groundLayer;
    /// <summary>Everything a hand or finger may stand on.</summary>
    [NonSerialized] public LayerMask walkableMask;
    /// <summary>What blocks a finger's step.</summary>
    [NonSerialized] public LayerMask blockerMask;

    protected override void Awake()
    {
        defaultLayer = Layers.Default;
        groundLayer = GameLayers.Ground;
        walkableMask = LayerMask.Of(GameLayers.Ground);
        blockerMask = LayerMask.Of(GameLayers.HandCore);
        // Navigation agents walk on the level's ground; the engine has no ground layer of its own.
        NavigationSystem.Of(Runtime).GroundLayer = groundLayer;
    }

    public bool IsWeapon(Collider raycastHitCollider) => raycastHitCollider.SceneObject.CompareTag(WeaponTag);

    public bool CanShoot(Collider raycastHitCollider) => raycastHitCollider.SceneObject.CompareTag(ShootTag);

    public bool IsEnemy(Collider raycastHitCollider) => raycastHitCollider.SceneObject.CompareTag(EnemyTag);
}
