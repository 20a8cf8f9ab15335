using System.Collections;
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Collectables;

/// <summary>
/// Something a defeated enemy leaves for the player's hand: it pops out to a random spot on the
/// ground near where it was made, waits there, and when the player's hand touches it, flies to
/// where its kind says.
/// </summary>
public abstract class Collectable_Base : Component, ITriggerEnterHandler, ITriggerStayHandler
{
    /// <summary>Farthest a pop-out lands from where the collectable was made.</summary>
    const float DropOutReach = 3.5f;
    /// <summary>World height the pop-out looks down from for the ground.</summary>
    const float DropOutRayHeight = 25f;
    const float DropOutSeconds = 0.5f;
    /// <summary>Flights follow their target at this speed, in world units per second.</summary>
    protected const float FlightSpeed = 14f;
    /// <summary>A flight is over this close to its target.</summary>
    protected const float ArrivalDistance = 0.05f;
    /// <summary>Flights aim this far above their target's position.</summary>
    protected const float AboveTarget = 0.05f;

    protected SceneObject? TargetTransform;
    protected Vector3 targetScale;
    protected Vector3 startScale;
    protected Quaternion startRotation;
    protected Quaternion targetRotation;
    bool collected;
    bool droppingOut;

    Collider? ownCollider;

    /// <summary>True once collection has begun; never cleared.</summary>
    public bool IsCollected => collected;

    /// <summary>True while the pop-out runs; touches are ignored meanwhile.</summary>
    public bool IsDroppingOut => droppingOut;

    /// <summary>Where the collectable flies, chosen when it is touched.</summary>
    public SceneObject? Target => TargetTransform;

    protected override void Awake()
    {
        startScale = Transform.LocalScale;
        targetScale = Vector3.One * 0.3507431f;
        ownCollider = GetComponent<Collider>();
    }

    /// <summary>Starts the pop-out: a short hop to a random spot on the ground within reach.</summary>
    public void DropOut()
    {
        droppingOut = true;
        StartRoutine(DropOutRoutine());
    }

    IEnumerator DropOutRoutine()
    {
        yield return null;
        if (collected) yield break;
        var random = CollectableSpawner.RandomOf(Runtime);
        var spot = Transform.Position + random.InsideUnitSphere() * DropOutReach;
        if (NavigationSystem.Of(Runtime).SamplePosition(spot, out var onMesh, float.PositiveInfinity))
        {
            spot.X = onMesh.Position.X;
            spot.Z = onMesh.Position.Z;
        }
        var layers = GameFlowService.Of(Runtime)?.layersMaskHandler;
        int walkable = layers != null ? layers.walkableMask.Value : 1 << GameLayers.Ground;
        var from = new Vector3(spot.X, DropOutRayHeight, spot.Z);
        if (PhysicsWorld.Of(Runtime).Raycast(from, -Vector3.UnitY, out var hit, float.PositiveInfinity, walkable)) spot.Y = hit.Point.Y + 1f;
        else spot.Y = Transform.Position.Y + 2f * random.InsideUnitSphere().Y;
        Tween.Move(Transform, spot, DropOutSeconds).SetEase(Ease.OutQuad).OnComplete(EndDropOut);
    }

    void EndDropOut() => droppingOut = false;

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnTriggerStay(Collider other) => Touch(other);

    void Touch(Collider other)
    {
        if (collected || droppingOut) return;
        var handler = other.GetComponent<Hand_CollisionHandler>();
        if (handler == null || handler.brain == null || !handler.brain.isPlayer) return;
        // A touch that cannot lead to a flight leaves the collectable as it was, so a later touch can still take it.
        if (!AcceptsTouch(handler)) return;
        Tween.KillAll(SceneObject);
        if (ownCollider != null) ownCollider.Enabled = false;
        OnTriggered(handler);
    }

    /// <summary>Whether this touch by the player's hand may collect it now.</summary>
    protected virtual bool AcceptsTouch(Hand_CollisionHandler handCollisionHandler) => true;

    protected virtual void OnTriggered(Hand_CollisionHandler handCollisionHandler)
    {
        FindTarget(handCollisionHandler);
        if (TargetTransform == null) return;
        collected = true;
        startRotation = Transform.Rotation;
        targetRotation = TargetTransform.Transform.Rotation;
    }

    protected virtual void FindTarget(Hand_CollisionHandler handCollisionHandler) =>
        TargetTransform = handCollisionHandler.brain?.SceneObject;

    protected virtual void OnCollectedCallback(Hand_CollisionHandler handCollisionHandler) => SceneObject.SetActive(false);

    /// <summary>
    /// One frame of a flight toward <paramref name="aim"/>: the rotation and scale go from their start
    /// toward their end values by how much of <paramref name="startDistance"/> has been covered.
    /// Returns the distance left.
    /// </summary>
    protected float FlyToward(Vector3 aim, float distance, float startDistance, bool turnAndShrink)
    {
        var t = Transform;
        if (turnAndShrink)
        {
            float f = startDistance > 0f ? Math.Clamp(1f - distance / startDistance, 0f, 1f) : 0f;
            t.Rotation = Mathx.Nlerp(startRotation, targetRotation, f);
            t.LocalScale = startScale + (targetScale - startScale) * f;
        }
        t.Position = Mathx.MoveTowards(t.Position, aim, FlightSpeed * Time.DeltaTime);
        return Vector3.Distance(t.Position, aim);
    }
}
