using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;
using Fivefold.Game.Rings;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Rings;

/// <summary>
/// A level with the jump broadcaster, a floor, rings built in code on mounts facing world +Z (their
/// swing flings along +Z) and a player hand driven by a scripted finger.
/// </summary>
internal sealed class RingScene
{
    public const float RopeLength = 2f;
    public const float TriggerRadius = 0.6f;
    public const float SwingDuration = 1f;
    public const float SwingAmount = 30f;

    public RingScene()
    {
        Scene = new BrainScene();
        Broadcaster = Scene.Flow.SceneObject.AddComponent<PlayerJumpBroadcaster>();
        Scene.Flow.playerJumpBroadcaster = Broadcaster;
        Input = Scene.Runtime.GetOrAddSystem<InputSystem>();
        Input.Backend = Finger;
    }

    public BrainScene Scene { get; }
    public PlayerJumpBroadcaster Broadcaster { get; }
    public InputSystem Input { get; }
    public SyntheticInput Finger { get; } = new();

    public void Step(int frames = 1) => Scene.Step(frames);
    public void StepSeconds(float seconds) => Scene.StepSeconds(seconds);

    /// <summary>
    /// A ring whose pivot hangs at <paramref name="pivot"/> below a mount turned to face −Z (so its swing
    /// carries the hand along +Z) and pitched by <paramref name="mountPitch"/> degrees.
    /// </summary>
    public Interactable_Ring Ring(Vector3 pivot, float scale = 1f, float mountPitch = 0f, Ease ease = Ease.Linear,
        float swingAmount = SwingAmount, float swingDuration = SwingDuration, float forceMultiplier = 1f)
    {
        var runtime = Scene.Runtime;
        using (runtime.BeginBuild())
        {
            var mount = runtime.CreateObject("Mount");
            mount.Transform.SetPositionAndRotation(pivot, Mathx.Euler(mountPitch, 180f, 0f));
            var o = runtime.CreateObject("Ring", mount.Transform);
            o.Layer = Engine.Physics.Layers.IgnoreRaycast;
            o.Transform.LocalScale = new Vector3(scale);
            var sphere = o.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = TriggerRadius;
            sphere.Center = new Vector3(0f, -RopeLength, 0f);
            var point = runtime.CreateObject("HangingPoint", o.Transform);
            point.Transform.LocalPosition = new Vector3(0f, -RopeLength, 0f);
            var look = runtime.CreateObject("Visual", o.Transform);
            look.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Box(0.2f);
            var ring = o.AddComponent<Interactable_Ring>();
            ring.hangingPoint = point.Transform;
            ring.highlightEffect = look.AddComponent<OutlineHighlight>();
            ring.swingType = ease;
            ring.swingAmount = swingAmount;
            ring.swingDuration = swingDuration;
            ring.forceMultiplier = forceMultiplier;
            return ring;
        }
    }

    /// <summary>The world point of a ring's hanging point at rest, below its pivot.</summary>
    public static Vector3 Grip(Vector3 pivot) => pivot - Vector3.UnitY * RopeLength;

    /// <summary>A player hand with movement; the level manager is made after it, so it takes the hand as the player.</summary>
    public Hand_Brain Hand(Vector3 position, bool isPlayer = true, Action<Hand_Brain>? tune = null)
    {
        var hand = Scene.Hand(position, h =>
        {
            h.SceneObject.AddComponent<EntityCollisionHandler>();
            tune?.Invoke(h);
        }, isPlayer: isPlayer);
        if (isPlayer && Scene.Flow.levelManager == null)
        {
            var manager = Scene.Flow.SceneObject.AddComponent<LevelManager>();
            manager.levelType = LevelType.Action;
            Scene.Flow.levelManager = manager;
        }
        return hand;
    }

    /// <summary>Steps until the hand's state is <paramref name="state"/>; false after <paramref name="seconds"/>.</summary>
    public bool StepUntil(Hand_Brain hand, Hand_State state, float seconds = 3f) => StepUntil(() => hand.GetCurrentHandState() == state, seconds);

    public bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / BrainScene.Frame);
        for (int i = 0; i < frames && !done(); i++) Step();
        return done();
    }

    /// <summary>A hand swinging from <paramref name="ring"/>: it starts inside the trigger and is pulled up.</summary>
    public Hand_Brain HangingHand(Interactable_Ring ring, bool isPlayer = true)
    {
        var grip = ring.hangingPoint!.Position;
        var hand = Hand(grip - new Vector3(0f, 0.3f, 0f), isPlayer);
        Assert.True(StepUntil(hand, Hand_State.Swing), $"the hand never hung from the ring: {hand.GetCurrentHandState()}");
        return hand;
    }

    /// <summary>The ring's current swing past rest in degrees, the short way round.</summary>
    public static float SwingAngle(Interactable_Ring ring) =>
        Mathx.DeltaAngle(ring.defaultLocalEulerX, ring.Transform.LocalEulerAngles.X);

    /// <summary>Steps until the ring is at least <paramref name="degrees"/> past rest, swinging the given way.</summary>
    public bool StepUntilSwing(Interactable_Ring ring, float degrees, int direction, float seconds = 3f) =>
        StepUntil(() => ring.SwingDirection == direction && (direction > 0 ? SwingAngle(ring) >= degrees : SwingAngle(ring) <= degrees), seconds);

    /// <summary>The finger touches and leaves the screen: a press this frame, the lift the next.</summary>
    public void LiftFinger()
    {
        Finger.Press(new Vector2(10f, 10f));
        Step();
        Finger.Release();
        Step();
    }
}
