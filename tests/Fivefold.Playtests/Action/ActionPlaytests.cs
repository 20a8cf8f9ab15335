using System.Numerics;
using Fivefold.Content;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Ui;
using Fivefold.Game.Collectables;
using Fivefold.Game.Enemies;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.Action;

/// <summary>
/// The autopilot plays the Action level headless from the boot scene through the stick and finger-up
/// alone: it hunts the robots across the arena, up the ramps onto the platforms, until every robot
/// (the two released in waves included) is dead and the win panel shows the robot count.
/// </summary>
public sealed class ActionPlaytests
{
    const float LevelTimeLimit = 150f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Autopilot_KillsEveryRobot_AndWins_WithNoLimbThroughTheFloor(int seed)
    {
        int level = GameContent.IndexOf("Action1"), counter = level - 1;
        using var run = new RunnerSession(folder => RunnerSession.StoreCounter(folder, counter), seed: seed);
        Assert.True(run.StepUntil(() => run.Scene == level && run.OnStartPanel, 3f), run.Describe());
        var manager = GameFlowService.Of(run.Runtime)!.levelManager!;
        Assert.Equal(LevelType.Action, manager.levelType);
        var robots = run.Runtime.FindObjectsOfType<Enemy_Robot_Brain>();
        Assert.Equal(6, robots.Count);
        Assert.Equal(2, manager.runTimeRobots.Count);

        var world = PhysicsWorld.Of(run.Runtime);
        int ground = 1 << GameLayers.Ground;
        string? fault = null;
        int knockedLoose = 0;
        bool wasLoose = false;
        bool done = run.StepUntil(() =>
        {
            fault ??= Inspect(robots, world, ground);
            var palm = run.Hand!.Transform.Position;
            if (!float.IsFinite(palm.X + palm.Y + palm.Z)) fault ??= $"palm at {palm}";
            bool loose = robots.Exists(r => r.IsRecoiling);
            if (loose && !wasLoose) knockedLoose++;
            wasLoose = loose;
            return run.OnWinPanel || run.OnLosePanel || fault != null;
        }, LevelTimeLimit);
        Assert.Null(fault);
        Assert.True(done, $"no end within {LevelTimeLimit} s: {run.Describe()}, robots alive {robots.Count(r => !r.isDead)}");
        Assert.True(run.OnWinPanel, $"lost: {run.Describe()}");
        Assert.All(robots, r => Assert.True(r.isDead));
        Assert.Empty(manager.runTimeRobots);
        Assert.True(knockedLoose > 0);
        Assert.Equal("6x", manager.GetRobotsKilledCount());
        Assert.Equal("0x", manager.GetHandsKilledCount());
        Assert.Contains(run.Log.Lines, l => l.Message == "one enemy is alive : True");

        // The win panel opens after its delay and shows the count.
        Assert.True(run.StepUntil(() => WinTexts(run).Contains("6x"), 8f), $"win panel texts: {string.Join(", ", WinTexts(run))}");
        Assert.Contains($"Complete Completed Level: {counter} Won", run.ProgressionEvents());
        // Each robot left a ring where it fell.
        Assert.Equal(6, run.Runtime.FindObjectsOfType<Collectable_Ring>(includeInactive: true).Count(r => r.SceneObject.Transform.Parent == null));
        // The robots' level leads on to the next in the build list.
        Assert.Equal(level, run.StoredLevel);
        run.Pilot.TapEndButtons = true;
        Assert.True(run.StepUntil(() => run.Scene == level + 1, 8f), $"continue did not open the next level: {run.Describe()}");
    }

    static List<string> WinTexts(RunnerSession run)
    {
        var panel = UIService.Of(run.Runtime)?.uiManager?.winPanel;
        var texts = new List<string>();
        if (panel == null || !panel.ActiveInHierarchy) return texts;
        foreach (var t in panel.GetComponentsInChildren<UiText>()) texts.Add(t.Text);
        return texts;
    }

    /// <summary>A robot's limb whose position is not finite, or which is wholly below the ground right under it.</summary>
    static string? Inspect(List<Enemy_Robot_Brain> robots, PhysicsWorld world, int ground)
    {
        foreach (var robot in robots)
        {
            if (robot.ragdollMaster == null) return $"{robot.SceneObject.Name} has no ragdoll";
            foreach (var m in robot.ragdollMaster.Muscles)
            {
                var p = m.Body.Position;
                if (!float.IsFinite(p.X + p.Y + p.Z)) return $"{m.Name} of {robot.SceneObject.Name} at {p}";
                // A limb may press into the ground while it tumbles; sunk past its own thickness it has gone through.
                float radius = m.SceneObject.GetComponent<CapsuleCollider>()?.Radius ?? m.SceneObject.GetComponent<SphereCollider>()?.Radius ?? 0f;
                if (world.Raycast(p + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 6f, ground, QueryTriggerInteraction.Ignore)
                    && hit.Point.Y - p.Y > radius)
                    return $"{m.Name} of {robot.SceneObject.Name} at {p} is below the ground at {hit.Point.Y} ({hit.Collider!.SceneObject.Name}); " +
                        $"{robot.puppet?.State}, {robot.ragdollMaster.Mode}, {robot.ragdollMaster.State}, decision {robot.enemyDecisionMaker?.currentDecision}";
            }
        }
        return null;
    }
}
