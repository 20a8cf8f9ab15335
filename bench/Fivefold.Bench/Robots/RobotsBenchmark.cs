using System.Numerics;
using Fivefold.Content.Robots;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;

namespace Fivefold.Bench.Robots;

/// <summary>
/// Robots of the game's prefab chasing a scripted player round an arena with platforms and ramps:
/// whole frames (decisions, animation, navigation, ragdoll, physics) for 25 to 200 robots.
/// </summary>
public sealed class RobotsBenchmark : IBenchmark
{
    const float Dt = 1f / 60f;
    static readonly int[] Counts = [25, 50, 100, 200];

    public string Name => "robots";
    public string Description => "frame time and bytes per frame of 25/50/100/200 robots chasing a scripted player on an arena";

    public int Run(string[] args)
    {
        double? first = null;
        foreach (int count in Counts)
        {
            var arena = new Arena(count);
            // Until the robots have reached the player and their buffers have grown to the crowd round it.
            for (int i = 0; i < 1800; i++) arena.Frame();
            int plansBefore = arena.Plans();
            var times = Measure.Times(60, 900, arena.Frame);
            int plans = arena.Plans() - plansBefore;
            double bytes = Measure.BytesPerRun(1200, arena.Frame);
            double median = Measure.Median(times);
            first ??= median / count;
            Console.WriteLine($"{count,4} robots: median {median:0.00} ms per frame, p99 {Measure.Percentile(times, 0.99):0.00} ms, " +
                $"{median / count * 1000:0.0} µs per robot ({median / count / first.Value:0.00}x the 25-robot cost), {bytes:0} bytes per frame, " +
                $"{arena.Chasing()} chasing, {plans / (960.0 * count):0.000} path plans per robot per frame");
        }
        return 0;
    }

    /// <summary>A moving player the robots chase: an entity walked round a circle by the benchmark.</summary>
    sealed class ScriptedPlayer : EntityBrain
    {
        public override bool NormalMeleeAttackIsEffective() => false;
    }

    sealed class Arena
    {
        readonly Runtime runtime = new(5);
        readonly ScriptedPlayer player;
        readonly List<Enemy_Robot_Brain> robots = new();
        float clock;

        public Arena(int count)
        {
            using (runtime.BeginBuild())
            {
                var level = runtime.CreateObject("Level");
                var flow = level.AddComponent<GameFlowService>();
                flow.layersMaskHandler = level.AddComponent<LayersMaskHandler>();
                flow.gameEvents = level.AddComponent<GameEvents>();
                Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f), Quaternion.Identity);
                Block("PlatformWest", new Vector3(-12f, 0.5f, 10f), new Vector3(8f, 1f, 8f), Quaternion.Identity);
                Block("PlatformEast", new Vector3(12f, 0.5f, 10f), new Vector3(8f, 1f, 8f), Quaternion.Identity);
                var ramp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(1f, 6f));
                Block("RampWest", new Vector3(-12f, 0.01f, 3f), new Vector3(4f, 1f, 6.1f), ramp);
                Block("RampEast", new Vector3(12f, 0.01f, 3f), new Vector3(4f, 1f, 6.1f), ramp);

                var p = runtime.CreateObject("Player");
                player = p.AddComponent<ScriptedPlayer>();
                player.isPlayer = true;
                player.health = 10;
                int side = (int)MathF.Ceiling(MathF.Sqrt(count));
                for (int i = 0; i < count; i++)
                {
                    var robot = RobotPrefab.Build(runtime, null);
                    robot.Transform.Position = new Vector3(-20f + 40f * (i % side) / side, 0f, -20f + 40f * (i / side) / side);
                    var brain = robot.GetComponentInChildren<Enemy_Robot_Brain>()!;
                    // Every robot in the arena hunts, wherever the player is.
                    robot.GetComponentInChildren<Enemy_Robot_DecisionMaker>()!.chaseRadius = 100f;
                    robots.Add(brain);
                }
                var manager = runtime.CreateObject("LevelManager").AddComponent<LevelManager>();
                manager.levelType = LevelType.Action;
                flow.levelManager = manager;
            }
            runtime.Tick(Dt);
            runtime.Time.TimeScale = 1f;
        }

        void Block(string name, Vector3 centre, Vector3 size, Quaternion rotation)
        {
            var o = runtime.CreateObject(name);
            o.Layer = Layers.Ground;
            o.Transform.SetPositionAndRotation(centre, rotation);
            o.AddComponent<BoxCollider>().Size = size;
        }

        public void Frame()
        {
            // Round a circle of 8 m at 2 m/s: the robots' destinations move on by a unit now and then.
            clock += Dt;
            float a = clock * 0.25f;
            player.Transform.Position = new Vector3(8f * MathF.Cos(a), 0f, 8f * MathF.Sin(a));
            runtime.Tick(Dt);
        }

        public int Chasing()
        {
            int n = 0;
            foreach (var r in robots)
                if (r.enemyDecisionMaker!.currentDecision is Enemy_DecisionType.Chase or Enemy_DecisionType.Attack) n++;
            return n;
        }

        public int Plans()
        {
            int n = 0;
            foreach (var r in robots) n += r.navMeshAgent!.PlanCount;
            return n;
        }
    }
}
