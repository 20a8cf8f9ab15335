using Fivefold.Content;
using System.Numerics;
using Fivefold.Content.Robots;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Enemies;

/// <summary>
/// A started Action level on a 40 × 40 floor with the player's hand held in place (its body
/// kinematic, so only the test moves it) and real robots from the game's prefab. One physics step per frame.
/// </summary>
internal sealed class RobotScene
{
    public const float Frame = BrainScene.Frame;
    readonly BrainScene brains = new();

    /// <param name="robots">Where each robot stands; a true flag puts it under a release-in-waves marker.</param>
    public RobotScene(params (Vector3 at, bool marked)[] robots)
    {
        using (Runtime.BeginBuild())
        {
            brains.Floor();
            Hand = brains.Hand(new Vector3(0f, 0.3f, -20f + 1f), withMovement: false);
            Hand.GetComponent<RigidBody>()!.IsKinematic = true;
            Events = brains.Flow.SceneObject.AddComponent<GameEvents>();
            brains.Flow.gameEvents = Events;
            var robotPrefab = GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs.Get(RobotPrefab.Name);
            foreach (var (at, marked) in robots)
            {
                Transform? parent = null;
                if (marked)
                {
                    var spawn = Runtime.CreateObject("Spawn");
                    Spawns.Add(spawn.AddComponent<Enemy_Robot_RuntimeSpawn>());
                    parent = spawn.Transform;
                }
                var robot = robotPrefab.Instantiate(Runtime, parent);
                robot.Transform.Position = at;
                Robots.Add(robot.GetComponentInChildren<Enemy_Robot_Brain>()!);
            }
            Manager = Runtime.CreateObject("LevelManager").AddComponent<LevelManager>();
            Manager.levelType = LevelType.Action;
            brains.Flow.levelManager = Manager;
        }
        Events.OnPlayerWon += () => Wins++;
        Step();
        Events.StartRound();
        // The decision makers find the player one frame after they start.
        Step();
    }

    public Runtime Runtime => brains.Runtime;
    public Hand_Brain Hand { get; }
    public GameEvents Events { get; }
    public LevelManager Manager { get; }
    public List<Enemy_Robot_Brain> Robots { get; } = new();
    public List<Enemy_Robot_RuntimeSpawn> Spawns { get; } = new();
    public int Wins { get; private set; }

    public Enemy_Robot_Brain Robot => Robots[0];
    public Enemy_Robot_DecisionMaker Decisions(int i = 0) => (Enemy_Robot_DecisionMaker)Robots[i].enemyDecisionMaker!;
    public NavMeshAgent Agent(int i = 0) => Robots[i].navMeshAgent!;
    public Animator Animator(int i = 0) => Robots[i].animator!;

    public void Step(int frames = 1) => brains.Step(frames);
    public void StepSeconds(float seconds) => brains.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="done"/> holds; false if <paramref name="seconds"/> pass first.</summary>
    public bool StepUntil(Func<bool> done, float seconds) => brains.StepUntil(done, seconds);

    /// <summary>Puts the player's hand at a horizontal distance from robot <paramref name="i"/>, straight ahead of where it stands.</summary>
    public void PlacePlayer(float distance, int i = 0, float height = 0f)
    {
        var at = Robots[i].Transform.Position;
        Hand.Transform.Position = new Vector3(at.X, at.Y + height, at.Z + distance);
    }

    public bool IsIdleClip(int i = 0) => Robots[i].currentAnimationName.Contains("idle", StringComparison.Ordinal);
}
