/*
 * Builds a small level with a floor, two platforms with ramps, a player and the enemies that hunt
 * it, and steps it one frame at a time for the benchmarks. The constructor wires everything inside
 * one build scope and then ticks once, so callers get an arena that is already running. From then
 * on Frame is what moves it: it places the player by the arena's own clock and ticks the runtime.
 * The counting methods only read the state the last tick left behind, so they can be called
 * between frames without disturbing a measurement.
 */
using Fivefold.Content;
using System.Numerics;
using Fivefold.Content.Robots;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Level;

namespace Fivefold.Bench.Robots;

/// <summary>A moving player the robots chase: an entity walked round a circle by the benchmark.</summary>
sealed class ScriptedPlayer : EntityBrain
{
    public override bool NormalMeleeAttackIsEffective() => false;

    public override void LoseWeapon(Fivefold.Game.Combat.Interactable_MeleeWeapon interactableMeleeWeapon) { }
}

/// <summary>The arena with its robots and scripted player; one <see cref="Frame"/> is one game frame at 60 fps.</summary>
public sealed class RobotArena
{
    /// <summary>
    /// Game time per frame, independent of real time: a slow machine simulates the same frames,
    /// only more slowly.
    /// </summary>
    const float Dt = 1f / 60f;
    readonly Runtime runtime = new(5);

    public Runtime Runtime => runtime;

    /// <summary>How far the scripted player has walked.</summary>
    public float Walked => clock * 2f;
    readonly ScriptedPlayer player;
    readonly List<Enemy_Robot_Brain> robots = new();
    readonly List<Enemy_Hand_DecisionMaker> enemyHands = new();
    float clock;

    /// <param name="hands">Enemy hands of the game's prefab walking at the player among the robots.</param>
    public RobotArena(int count, int hands = 0)
    {
        // The scope closes before the first tick, so nothing is ticked while the level, player and
        // enemies are only partly linked.
        using (runtime.BeginBuild())
        {
            var level = runtime.CreateObject("Level");
            var flow = level.AddComponent<GameFlowService>();
            flow.layersMaskHandler = level.AddComponent<LayersMaskHandler>();
            flow.gameEvents = level.AddComponent<GameEvents>();
            // Centre -0.5 and height 1 put the top of the floor at y = 0, the height at which
            // player and robots are placed. It reaches 25 m from the centre each way.
            Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f), Quaternion.Identity);
            Block("PlatformWest", new Vector3(-12f, 0.5f, 10f), new Vector3(8f, 1f, 8f), Quaternion.Identity);
            Block("PlatformEast", new Vector3(12f, 0.5f, 10f), new Vector3(8f, 1f, 8f), Quaternion.Identity);
            // One unit of rise over six of run. The negative turn about X lifts the +Z end, so a
            // ramp's top face climbs from about y = 0 near z = 0 to about y = 1 near z = 6, where
            // the platform begins. Moving or resizing a platform means adjusting its ramp too.
            var ramp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(1f, 6f));
            Block("RampWest", new Vector3(-12f, 0.01f, 3f), new Vector3(4f, 1f, 6.1f), ramp);
            Block("RampEast", new Vector3(12f, 0.01f, 3f), new Vector3(4f, 1f, 6.1f), ramp);

            var p = runtime.CreateObject("Player");
            player = p.AddComponent<ScriptedPlayer>();
            player.isPlayer = true;
            player.health = 10;
            // The smallest square grid that holds all robots: 200 give 15 columns, 40 / 15 or
            // about 2.7 m apart. With no robots this is 0, but the loop that divides by it does
            // not run then.
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            var robotPrefab = GameContent.CreateRegistry(GameContent.DefaultRoot).Prefabs.Get(RobotPrefab.Name);
            for (int i = 0; i < count; i++)
            {
                var robot = robotPrefab.Instantiate(runtime);
                // Column from the remainder and row from integer division. Robot 16 of 200 is in
                // column 1, row 1, at x = z = -17.3.
                robot.Transform.Position = new Vector3(-20f + 40f * (i % side) / side, 0f, -20f + 40f * (i / side) / side);
                var brain = robot.GetComponentInChildren<Enemy_Robot_Brain>()!;
                // Every robot in the arena hunts, wherever the player is.
                robot.GetComponentInChildren<Enemy_Robot_DecisionMaker>()!.chaseRadius = 100f;
                robots.Add(brain);
            }
            // The game's own prefab, its file's tuning included.
            var handPrefab = hands > 0
                ? Fivefold.Content.GameContent.CreateRegistry(Fivefold.Content.GameContent.DefaultRoot).Prefabs.Get(Fivefold.Content.EnemyHands.EnemyHandPrefab.Name)
                : null;
            // The prefab is loaded only when hands are asked for, and this loop runs only in that
            // case, so the null-forgiving use below holds.
            for (int i = 0; i < hands; i++)
            {
                var hand = handPrefab!.Instantiate(runtime);
                // Evenly spaced on a circle of 22 m, inside the floor's edge at 25 m and outside
                // the player's circle of 8 m; five hands stand 72 degrees apart.
                float angle = MathF.Tau * i / hands;
                hand.Transform.Position = new Vector3(22f * MathF.Cos(angle), 0.5f, 22f * MathF.Sin(angle));
                // Farther than the floor's diagonal of about 71 m, so distance does not keep a
                // hand from hunting.
                hand.GetComponent<Enemy_Hand_DecisionMaker>()!.chaseRadius = 100f;
                enemyHands.Add(hand.GetComponent<Enemy_Hand_DecisionMaker>()!);
            }
            var manager = runtime.CreateObject("LevelManager").AddComponent<LevelManager>();
            manager.levelType = LevelType.Action;
            // Game code reaches the level manager through the flow service, so this link has to be
            // in place before the tick below.
            flow.levelManager = manager;
        }
        runtime.Tick(Dt);
        // Set after the first tick, so the measured frames start at normal speed whatever that
        // tick left here. The tick does not advance the arena's clock.
        runtime.Time.TimeScale = 1f;
    }

    void Block(string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var o = runtime.CreateObject(name);
        o.Layer = GameLayers.Ground;
        o.Transform.SetPositionAndRotation(centre, rotation);
        o.AddComponent<BoxCollider>().Size = size;
    }

    public void Frame()
    {
        // Round a circle of 8 m at 2 m/s: the robots' destinations move on by a unit now and then.
        clock += Dt;
        // A radius of 8 m at 0.25 rad/s gives the 2 m/s that Walked multiplies by, so the two must
        // change together. One round takes about 25 s, or some 1,508 frames.
        float a = clock * 0.25f;
        // Placed before the tick, so the enemies decide on this frame's position. The circle stays
        // on the open floor: x reaches 8, where the platforms begin, only at z = 0, and they start
        // at z = 6.
        player.Transform.Position = new Vector3(8f * MathF.Cos(a), 0f, 8f * MathF.Sin(a));
        runtime.Tick(Dt);
    }

    /// <summary>
    /// Attacking counts as chasing too, otherwise robots that have caught up with the player would
    /// drop out of the figure.
    /// </summary>
    public int Chasing()
    {
        int n = 0;
        foreach (var r in robots)
            if (r.enemyDecisionMaker!.currentDecision is Enemy_DecisionType.Chase or Enemy_DecisionType.Attack) n++;
        return n;
    }

    public int HandsChasing()
    {
        int n = 0;
        foreach (var d in enemyHands)
            if (d.currentDecision is Enemy_DecisionType.Chase or Enemy_DecisionType.Attack) n++;
        return n;
    }

    /// <summary>How many other agents overlap an agent's radius, on average: how tightly the crowd packs.</summary>
    public double AgentNeighbours()
    {
        var agents = runtime.FindObjectsOfType<Engine.Navigation.NavMeshAgent>();
        // Ordered pairs are counted, so an overlap adds one for each of its two agents. Three
        // agents all overlapping one another give 6 / 3 = 2 neighbours each.
        long overlaps = 0;
        foreach (var a in agents)
            foreach (var b in agents)
            {
                if (ReferenceEquals(a, b)) continue;
                var d = a.NextPosition - b.NextPosition;
                float reach = a.Radius + b.Radius;
                // Height is ignored and squares are compared, which spares a root for each pair;
                // 240 agents make 57,360 pairs.
                if (d.X * d.X + d.Z * d.Z < reach * reach) overlaps++;
            }
        return agents.Count > 0 ? (double)overlaps / agents.Count : 0;
    }

    /// <summary>
    /// A running total since the arena was built; callers subtract an earlier reading to get the
    /// plans of one stretch of frames.
    /// </summary>
    public int HandPlans()
    {
        int n = 0;
        foreach (var d in enemyHands) n += d.navMeshAgent!.PlanCount;
        return n;
    }

    /// <summary>
    /// The robots' counterpart to HandPlans, read as a difference in the same way.
    /// </summary>
    public int Plans()
    {
        int n = 0;
        foreach (var r in robots) n += r.navMeshAgent!.PlanCount;
        return n;
    }
}
