using Fivefold.Content;
using System.Numerics;
using Fivefold.Content.EnemyHands;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Game.Effects;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Enemies;

/// <summary>
/// A started Action level on a 40 × 40 floor: the player's palm held in place (kinematic, moved
/// only by the test) and real enemy hands from the game's prefab. One physics step per frame.
/// </summary>
internal sealed class EnemyHandScene
{
    public const float Frame = BrainScene.Frame;
    readonly BrainScene brains = new();

    public EnemyHandScene(params Vector3[] hands)
    {
        using (Runtime.BeginBuild())
        {
            brains.Floor();
            Player = brains.Hand(new Vector3(0f, 0.3f, 12f), withMovement: false, tune: b =>
            {
                b.health = 1000;
                b.SceneObject.Layer = GameLayers.Hand;
                b.SceneObject.AddComponent<EntityCollisionHandler>();
            });
            Player.GetComponent<RigidBody>()!.IsKinematic = true;
            Events = brains.Flow.SceneObject.AddComponent<GameEvents>();
            brains.Flow.gameEvents = Events;
            var fx = Runtime.CreateObject("Fx").AddComponent<FxService>();
            fx.vfxManager = Vfx = VfxManager.Create(Runtime, fx.Transform);
            // The game's own prefab, its file's tuning included.
            var prefab = Content.GameContent.CreateRegistry(Content.GameContent.DefaultRoot).Prefabs.Get(EnemyHandPrefab.Name);
            foreach (var at in hands)
            {
                var hand = prefab.Instantiate(Runtime);
                hand.Transform.Position = at;
                Hands.Add(hand.GetComponent<Hand_Brain>()!);
            }
            Manager = Runtime.CreateObject("LevelManager").AddComponent<LevelManager>();
            Manager.levelType = LevelType.Action;
            brains.Flow.levelManager = Manager;
        }
        Events.OnPlayerWon += () => Wins++;
        Step();
        Events.StartRound();
        // The decision makers find the player one frame after they start; the fingers settle.
        Step(10);
    }

    public Runtime Runtime => brains.Runtime;
    public Hand_Brain Player { get; }
    public GameEvents Events { get; }
    public VfxManager Vfx { get; }
    public LevelManager Manager { get; }
    public List<Hand_Brain> Hands { get; } = new();
    public int Wins { get; private set; }

    public Hand_Brain Hand => Hands[0];
    public Enemy_Hand_DecisionMaker Decisions(int i = 0) => Hands[i].GetComponent<Enemy_Hand_DecisionMaker>()!;
    public Enemy_Hand_Movement Movement(int i = 0) => Hands[i].GetComponent<Enemy_Hand_Movement>()!;
    public NavMeshAgent Agent(int i = 0) => Hands[i].GetComponent<NavMeshAgent>()!;

    public void Step(int frames = 1) => brains.Step(frames);
    public void StepSeconds(float seconds) => brains.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="done"/> holds; false if <paramref name="seconds"/> pass first.</summary>
    public bool StepUntil(Func<bool> done, float seconds) => brains.StepUntil(done, seconds);

    /// <summary>Puts the player's palm at a distance straight ahead (+Z) of hand <paramref name="i"/>.</summary>
    public void PlacePlayer(float distance, int i = 0)
    {
        var at = Hands[i].Transform.Position;
        Player.Transform.Position = new Vector3(at.X, 0.5f, at.Z + distance);
    }

    /// <summary>An enemy hand hanging from a real ring whose grip hangs just above it.</summary>
    public Game.Rings.Interactable_Ring HangFromRing(int i = 0)
    {
        var hand = Hands[i];
        Game.Rings.Interactable_Ring ring;
        using (Runtime.BeginBuild())
        {
            var root = GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs.Get(Content.Rings.RingPrefabs.Ring).Instantiate(Runtime);
            ring = root.GetComponentInChildren<Game.Rings.Interactable_Ring>()!;
            var grip = ring.hangingPoint!.Position - root.Transform.Position;
            root.Transform.Position = hand.Transform.Position + new Vector3(0f, 0.3f, 0f) - grip;
        }
        Step();
        hand.HangFromRing(ring);
        if (!StepUntil(() => hand.GetCurrentHandState() == Hand_State.Swing, 4f))
            throw new InvalidOperationException($"the hand never hung from the ring: {hand.GetCurrentHandState()}");
        return ring;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
