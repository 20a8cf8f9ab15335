using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// Finds the nearest living entity of the other side around the hand every frame, and while the
/// hand walks, what lies within reach to pick up. The hand brain turns the result into its
/// fighting states. Both searches write into buffers made once, so nothing is allocated per frame.
/// </summary>
public sealed class Hand_Detection : Component
{
    const int PickUpCapacity = 10;
    const int EnemyCapacity = 50;
    const float SearchStartDistance = 100f;

    /// <summary>Draws the pick-up sphere in the editor view; no effect on play.</summary>
    public bool debug;
    internal Collider?[] overlappedColliders = [];
    internal Collider?[] enemyOverlappedColliders = [];
    [SerializeField] internal LayerMask detectionMask;
    [SerializeField] internal LayerMask enemyMask;
    [SerializeField] internal float detectionRadius;
    [SerializeField] internal float enemyDetectionRadius;
    Hand_Brain? handBrain;
    internal float lastDistanceToEnemy;
    internal float currentDistanceToEnemy;
    /// <summary>The result of the last enemy search; read by the hand brain every frame.</summary>
    public EntityBrain? closestEnemy;
    LayersMaskHandler? layers;

    protected override void Awake()
    {
        overlappedColliders = new Collider?[PickUpCapacity];
        enemyOverlappedColliders = new Collider?[EnemyCapacity];
        handBrain = GetComponent<Hand_Brain>();
    }

    protected override void Start() => layers = GameFlowService.Of(Runtime)?.layersMaskHandler;

    protected override void Update()
    {
        if (handBrain == null) return;
        if (IsSearchingForEnemies(handBrain.GetCurrentHandState()))
        {
            FindEnemyOverlaps();
            FindClosestEnemy();
        }
        // Read again: a state may have changed since the enemy search.
        if (handBrain.GetCurrentHandState() == Hand_State.FiveFingerWalk)
        {
            FindOverlaps();
            CheckForShoot();
        }
    }

    public EntityBrain? GetClosestEnemy() => closestEnemy;

    /// <summary>Empties the pick-up results.</summary>
    public void ResetOverlaps() => Array.Clear(overlappedColliders);

    /// <summary>Empties both result arrays and stops searching for good; used when the hand dies.</summary>
    public void DisableDetection()
    {
        Array.Clear(overlappedColliders);
        Array.Clear(enemyOverlappedColliders);
        Enabled = false;
    }

    void FindOverlaps()
    {
        Array.Clear(overlappedColliders);
        PhysicsWorld.Of(Runtime).OverlapSphereNonAlloc(Transform.Position, detectionRadius, overlappedColliders, detectionMask);
    }

    // The callees' own guards limit the effect: the first ball thrown takes the hand out of walking,
    // the first weapon grabbed fills its hand.
    void CheckForShoot()
    {
        for (int i = 0; i < overlappedColliders.Length; i++)
        {
            var collider = overlappedColliders[i];
            if (collider == null) continue;
            if (layers != null ? layers.CanShoot(collider) : collider.CompareTag(LayersMaskHandler.ShootTag))
                handBrain!.ShootObject(collider);
            if (layers != null ? layers.IsWeapon(collider) : collider.CompareTag(LayersMaskHandler.WeaponTag))
                handBrain!.GrabMeleeWeapon(collider);
        }
    }

    internal void FindEnemyOverlaps()
    {
        Array.Clear(enemyOverlappedColliders);
        PhysicsWorld.Of(Runtime).OverlapSphereNonAlloc(Transform.Position, enemyDetectionRadius, enemyOverlappedColliders, enemyMask);
    }

    internal void FindClosestEnemy()
    {
        closestEnemy = null;
        lastDistanceToEnemy = SearchStartDistance;
        var handPosition = Transform.Position;
        bool isPlayer = handBrain!.isPlayer;
        for (int i = 0; i < enemyOverlappedColliders.Length; i++)
        {
            var collider = enemyOverlappedColliders[i];
            if (collider == null) continue;
            var handler = collider.SceneObject.GetComponent<EntityCollisionHandler>();
            var brain = handler?.brain;
            if (brain == null || brain.isDead || brain == handBrain) continue;
            if (brain.isPlayer == isPlayer) continue;
            // Measured to the collider's own object, so an entity of many colliders is as near as its nearest one.
            currentDistanceToEnemy = Vector3.Distance(collider.Transform.Position, handPosition);
            if (currentDistanceToEnemy < lastDistanceToEnemy)
            {
                lastDistanceToEnemy = currentDistanceToEnemy;
                closestEnemy = brain;
            }
        }
    }

    static bool IsSearchingForEnemies(Hand_State state) =>
        state is Hand_State.FiveFingerWalk or Hand_State.MeleeWeapon or Hand_State.MeleeSlap;
}
