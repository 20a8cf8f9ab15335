using System.Collections;
using System.Numerics;
using Fivefold.Engine.Content;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Rendering;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Collectables;

/// <summary>
/// A jewelled ring: made in a colour of the ring colour map with one of its gems showing. Touched by
/// the player's hand it flies to the knuckle of a finger the hand's collector picks, shrinking and
/// turning on the way, then slides down onto that finger's ring slot, where the same ring appears.
/// </summary>
public sealed class Collectable_Ring : Collectable_Base
{
    /// <summary>Children 1 and up are the gems; child 0 never is.</summary>
    const int FirstGem = 1;

    readonly int mainColor = MaterialProperty.PropertyToId("_TintColor");
    readonly int leftColor = MaterialProperty.PropertyToId("_Color1_L");
    public MeshRenderer bodyRenderer = null!;
    [NonSerialized] public Color bodyColor;
    /// <summary>The gem child showing, or −1 for a ring without gem children.</summary>
    [NonSerialized] public int selectedGemIndex = -1;

    protected override void Awake()
    {
        base.Awake();
        ChangeColor();
    }

    /// <summary>Picks the ring's colour and gem at random.</summary>
    public void ChangeColor()
    {
        var map = Runtime.GetSystem<SceneManager>()?.Content.Resources.Load<RingColorMap>(RingColorMap.ResourcePath);
        var random = CollectableSpawner.RandomOf(Runtime);
        float t = random.Value;
        if (map != null && bodyRenderer != null)
        {
            bodyColor = ToColor(map.ringBodyGradient.Evaluate(t));
            var block = new MaterialPropertyBlock();
            block.SetColor(mainColor, bodyColor);
            block.SetColor(leftColor, ToColor(map.ringShadeGradient.Evaluate(t)));
            bodyRenderer.SetPropertyBlock(block);
        }
        else if (bodyRenderer != null) bodyColor = bodyRenderer.MainColor;
        // A ring made without gem children simply has no gem.
        int children = Transform.ChildCount;
        selectedGemIndex = children > FirstGem ? random.Range(FirstGem, children) : -1;
        if (selectedGemIndex >= FirstGem) Transform.GetChild(selectedGemIndex).SceneObject.SetActive(true);
    }

    protected override bool AcceptsTouch(Hand_CollisionHandler handCollisionHandler) => handCollisionHandler.collector != null;

    protected override void FindTarget(Hand_CollisionHandler handCollisionHandler) =>
        TargetTransform = handCollisionHandler.collector?.ReadyFingerForCollect();

    protected override void OnTriggered(Hand_CollisionHandler handCollisionHandler)
    {
        base.OnTriggered(handCollisionHandler);
        if (TargetTransform == null) return;
        var flow = GameFlowService.Of(Runtime);
        flow?.levelManager?.GetRingsCollectedReport();
        flow?.collectableSpawner?.RingPickedUp(Transform.Position);
        var spin = GetComponent<Spin>();
        if (spin != null) spin.Enabled = false;
        StartRoutine(MoveToFingerTransform(handCollisionHandler));
    }

    IEnumerator MoveToFingerTransform(Hand_CollisionHandler handCollisionHandler)
    {
        var slot = TargetTransform!.Transform;
        yield return null;
        var worker = slot.SceneObject.GetComponentInParent<Finger_Worker>(includeInactive: true);
        if (worker != null)
        {
            // Leg 1: to just above the knuckle, turning and shrinking into the slot's pose on the way.
            var knuckle = worker.GetBoneBeforeEnd();
            float startDistance = Vector3.Distance(Transform.Position, knuckle.Position);
            float distance = startDistance;
            while (distance > ArrivalDistance)
            {
                distance = FlyToward(knuckle.Position + Vector3.UnitY * AboveTarget, distance, startDistance, turnAndShrink: true);
                yield return null;
            }
        }
        // Leg 2: down the finger onto the slot.
        float left = Vector3.Distance(Transform.Position, slot.Position);
        while (left > ArrivalDistance)
        {
            left = FlyToward(slot.Position, left, 0f, turnAndShrink: false);
            yield return null;
        }
        OnCollectedCallback(handCollisionHandler);
    }

    protected override void OnCollectedCallback(Hand_CollisionHandler handCollisionHandler)
    {
        base.OnCollectedCallback(handCollisionHandler);
        handCollisionHandler.collector?.ReceiveTransitionEnded(TargetTransform!, bodyColor, selectedGemIndex);
    }

    static Color ToColor(Vector4 c) => new(c.X, c.Y, c.Z, c.W);
}
