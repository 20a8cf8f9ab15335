/*
 * Checks how a NavMeshAgent steers, by running a real Runtime frame by frame and reading the
 * object's transform, NextPosition and path afterwards. Most tests take a ready scene from
 * WallScene, set a destination, tick at a fixed step and compare the outcome with distances and
 * times worked out by hand. Order matters: SetDestination returns false while no mesh is built,
 * and movement happens inside Tick. Each test makes its own Runtime, so nothing carries over
 * between them.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    /// <summary>
    /// The tick counts below are times at this step: 60 ticks are one second, 300 are five.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The wall spans x from -6 to 6 and z from -0.5 to 0.5, the same box that
    /// NavMeshTests.DistanceToWall measures from, so the two must change together. A start should
    /// lie on the floor at y = 0 and clear of the wall.
    /// </summary>
    static (Runtime runtime, NavMeshAgent agent) WallScene(Vector3 start)
    {
        var runtime = new Runtime(1);
        var nav = runtime.AddSystem(new NavigationSystem());
        nav.Build([NavMeshTests.Slab(-10f, 10f, -10f, 10f), NavMeshSource.Box(new Vector3(0f, 1.5f, 0f), new Vector3(12f, 3f, 1f))]);
        var obj = runtime.CreateObject("walker");
        obj.Transform.Position = start;
        var agent = obj.AddComponent<NavMeshAgent>();
        // With 20 m/s² the agent reaches 4 m/s in 0.2 s and 0.4 m; the time and distance ranges in
        // the tests depend on these values.
        agent.Speed = 4f;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 720f;
        return (runtime, agent);
    }

    [Fact]
    public void Agent_FollowsThePathAroundTheWall_ToTheDestination()
    {
        var (runtime, agent) = WallScene(new Vector3(0f, 0f, -5f));
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 5f)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        var t = agent.Transform;
        int frames = 0;
        // Waits for a standstill as well as for arrival. The cap of 600 frames ends the loop for a
        // stuck agent, which then fails the distance check instead of hanging the run.
        while (frames < 60 * 10 && (agent.RemainingDistance > 0.01f || agent.Velocity.Length() > 0.01f))
        {
            runtime.Tick(Frame);
            frames++;
            // The mesh holds centres about 0.5 m off the wall; 0.4 leaves slack for small
            // deviations while walking.
            Assert.True(NavMeshTests.DistanceToWall(t.Position) > 0.4f, $"at {t.Position} on frame {frames}");
        }
        Assert.True(Vector3.Distance(t.Position, new Vector3(0f, 0f, 5f)) < 0.05f, $"ended at {t.Position}");
        // About 17 m at 4 m/s, with speeding up and braking.
        Assert.InRange(frames / 60f, 4f, 6.5f);
        Assert.Equal(0f, t.Position.Y, 3);
        var corners = agent.Path.Corners;
        // Reads the last two corners after arrival, so the finished path must still hold them. A
        // dot product of 0.95 allows about 18 degrees of error.
        var lastLeg = Vector3.Normalize(corners[^1] - corners[^2]);
        Assert.True(Vector3.Dot(t.Forward, lastLeg) > 0.95f, $"facing {t.Forward}, last leg {lastLeg}");
    }

    [Fact]
    public void SetDestination_KeepsThePath_WhileTheTargetStays_AndPlansForANewOne()
    {
        var (runtime, agent) = WallScene(new Vector3(0f, 0f, -5f));
        var target = new Vector3(0f, 0f, 5f);
        Assert.True(agent.SetDestination(target));
        // Taken after the first plan, so the checks below count further plans and do not depend on
        // what the first one cost.
        int planned = agent.PlanCount;
        var firstPath = agent.Path.Corners.Count;
        for (int i = 0; i < 30; i++)
        {
            runtime.Tick(Frame);
            Assert.True(agent.SetDestination(target));
        }
        Assert.Equal(planned, agent.PlanCount);
        Assert.Equal(firstPath, agent.Path.Corners.Count);
        // Guards against a path that is kept but not walked: half a second covers about 1.6 m
        // along the first leg, well over 0.5 m of it in z.
        Assert.True(agent.Transform.Position.Z > -5f + 0.5f, $"the agent did not walk on: {agent.Transform.Position}");

        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 5f)));
        Assert.Equal(planned + 1, agent.PlanCount);
        Assert.Equal(3f, agent.Destination.X, 2);

        // A dropped path is planned again even for the same target.
        agent.ResetPath();
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 5f)));
        Assert.Equal(planned + 2, agent.PlanCount);
    }

    [Fact]
    public void WithUpdatesOff_NextPositionAdvances_WhileTheObjectStaysPut()
    {
        var (runtime, agent) = WallScene(new Vector3(0f, 0f, -5f));
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.UpdateUpAxis = false;
        var t = agent.Transform;
        // Tilted about all three axes, so that either a turn towards the path or a straightening
        // of the up axis would show.
        var tilted = Mathx.Euler(20f, 35f, 10f);
        t.Rotation = tilted;
        var startPosition = t.Position;

        agent.SetDestination(new Vector3(8f, 0f, -5f));
        for (int i = 0; i < 60; i++) runtime.Tick(Frame);

        Assert.Equal(startPosition, t.Position);
        Assert.True(Quaternion.Dot(tilted, t.Rotation) > 0.99999f);
        // One second at 4 m/s, less the 0.4 m lost while speeding up, gives about 3.6 m.
        Assert.InRange(agent.NextPosition.X, 2.5f, 4.1f);
        Assert.Equal(-5f, agent.NextPosition.Z, 3);

        // The simulated agent is never pulled back to its object.
        for (int i = 0; i < 120; i++) runtime.Tick(Frame);
        Assert.Equal(8f, agent.NextPosition.X, 2);
        Assert.Equal(startPosition, t.Position);
    }

    [Fact]
    public void WithUpAxisOn_ATiltedObjectIsStoodUpright()
    {
        var (runtime, agent) = WallScene(new Vector3(0f, 0f, -5f));
        // One frame must be enough. At 720 degrees a second a turn covers 12 degrees per frame,
        // which would leave 18 of these 30, so standing up cannot be bound by AngularSpeed.
        agent.Transform.Rotation = Mathx.Euler(30f, 0f, 0f);
        agent.SetDestination(new Vector3(5f, 0f, -5f));
        runtime.Tick(Frame);
        Assert.True(Vector3.Dot(agent.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void MovingTheObject_MovesTheAgentWithIt()
    {
        var (runtime, agent) = WallScene(new Vector3(0f, 0f, -5f));
        runtime.Tick(Frame);
        // The new spot lies on the mesh and no destination is set, so neither snapping nor
        // steering may alter it and the comparison can be exact.
        agent.Transform.Position = new Vector3(-7f, 0f, 6f);
        runtime.Tick(Frame);
        Assert.Equal(new Vector3(-7f, 0f, 6f), agent.NextPosition);
        Assert.Equal(new Vector3(-7f, 0f, 6f), agent.Transform.Position);
    }

    [Fact]
    public void StoppingDistance_AndZeroSpeed_HoldTheAgentShort()
    {
        var (runtime, agent) = WallScene(new Vector3(-8f, 0f, -5f));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(4f, 0f, -5f));
        for (int i = 0; i < 300; i++) runtime.Tick(Frame);
        // Two metres short of x = 4 is x = 2. The 10 m walk takes about 2.7 s, so after 5 s the
        // agent has long settled.
        Assert.InRange(agent.Transform.Position.X, 1.7f, 2.05f);

        var (runtime2, still) = WallScene(new Vector3(-8f, 0f, -5f));
        still.Speed = 0f;
        still.SetDestination(new Vector3(4f, 0f, -5f));
        for (int i = 0; i < 60; i++) runtime2.Tick(Frame);
        Assert.Equal(-8f, still.Transform.Position.X, 4);
        // Zero speed holds the agent in place without dropping its path.
        Assert.True(still.HasPath);
    }

    [Fact]
    public void DisabledAgent_RefusesDestinations_AndDoesNotMove()
    {
        var (runtime, agent) = WallScene(new Vector3(-8f, 0f, -5f));
        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(4f, 0f, -5f)));
        for (int i = 0; i < 30; i++) runtime.Tick(Frame);
        Assert.Equal(new Vector3(-8f, 0f, -5f), agent.Transform.Position);
        // Disabling also takes the agent out of the system's list, not just out of motion.
        Assert.Equal(0, runtime.GetSystem<NavigationSystem>()!.Agents.Count);
    }

    [Fact]
    public void AgentCreatedBeforeTheMesh_StandsOnItOnceItExists()
    {
        var runtime = new Runtime(1);
        var nav = runtime.AddSystem(new NavigationSystem());
        var obj = runtime.CreateObject("walker");
        obj.Transform.Position = new Vector3(1f, 0.3f, 1f);
        var agent = obj.AddComponent<NavMeshAgent>();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 3f)));

        nav.Build([NavMeshTests.Slab(-10f, 10f, -10f, 10f)]);
        // This tick settles the agent on the new mesh: x and z stay, and y drops from 0.3 to 0.
        runtime.Tick(Frame);
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 3f)));
    }

    [Fact]
    public void AgentWalksUpARampOntoAPlatform()
    {
        var runtime = new Runtime(1);
        var nav = runtime.AddSystem(new NavigationSystem());
        // The ramp climbs 2 m over 6 m, about 18 degrees, and its slope is √(6² + 2²) = √40 m
        // long. The box is lowered by roughly half its thickness so that its top face meets both
        // levels, and the extra 0.4 m of length overlaps floor and platform so no seam splits the
        // mesh.
        float angle = MathF.Atan2(2f, 6f);
        float length = MathF.Sqrt(40f);
        nav.Build(
        [
            NavMeshTests.Slab(-10f, 10f, -10f, 0f),
            NavMeshTests.Slab(-10f, 10f, 6f, 14f, top: 2f, thickness: 2f),
            NavMeshSource.Box(new Vector3(0f, 1f - 0.1f * MathF.Cos(angle), 3f), new Vector3(4f, 0.2f, length + 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle)),
        ]);
        var obj = runtime.CreateObject("walker");
        obj.Transform.Position = new Vector3(0f, 0f, -5f);
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Speed = 5f;
        Assert.True(agent.SetDestination(new Vector3(0f, 2f, 10f)));
        // Complete shows that floor, ramp and platform were joined before any walking is tested.
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        for (int i = 0; i < 600 && agent.RemainingDistance > 0.01f; i++) runtime.Tick(Frame);
        Assert.True(Vector3.Distance(obj.Transform.Position, new Vector3(0f, 2f, 10f)) < 0.05f, $"{obj.Transform.Position}");
    }
}
