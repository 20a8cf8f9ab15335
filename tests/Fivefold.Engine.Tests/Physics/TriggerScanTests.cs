using System.Numerics;
using Fivefold.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>The trigger scan: triggers carried on kinematic bodies, and the closed-form sphere tests it answers pairs with.</summary>
public sealed class TriggerScanTests
{
    [Fact]
    public void TriggerOnAKinematicBody_RidesOnThatBody_AndReportsAsItMovesThroughAZone()
    {
        var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(3f, 0f, 0f), Vector3.One, trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var tip = scene.Object("Tip", Vector3.Zero);
        var body = tip.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var sphere = tip.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = true;
        int bodies = scene.World.BodyCount;
        scene.Step();

        // One Jitter body for the tip, not one more for its trigger.
        Assert.Equal(2, bodies);
        for (int i = 0; i < 60; i++)
        {
            tip.Transform.Position += new Vector3(0.1f, 0f, 0f);
            scene.Step();
        }

        Assert.Equal(new[] { "TriggerEnter:Tip", "TriggerStay:Tip", "TriggerExit:Tip" }, zoneLog.Folded());
    }

    [Fact]
    public void TriggerCarriedByAFastKinematicBody_ReportsInTheStepItArrives()
    {
        var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(1.5f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var tip = scene.Object("Tip", Vector3.Zero);
        tip.AddComponent<RigidBody>().IsKinematic = true;
        var sphere = tip.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.IsTrigger = true;
        scene.Step(2);

        // 1.5 units in one step: swept there by the step, not teleported.
        tip.Transform.Position = new Vector3(1.5f, 0f, 0f);
        scene.Step();

        Assert.Equal(new[] { "TriggerEnter:Tip" }, zoneLog.Events);
    }

    [Fact]
    public void KinematicFlagSwitched_TheTriggerLeavesAndRejoinsTheBody_AndStillReports()
    {
        var scene = new PhysicsScene();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var tip = scene.Object("Tip", Vector3.Zero);
        var body = tip.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        tip.AddComponent<SphereCollider>().IsTrigger = true;
        scene.Step();
        int carried = scene.World.BodyCount;

        body.IsKinematic = false;
        scene.Step();
        int dynamicCount = scene.World.BodyCount;
        tip.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Step(2);
        body.IsKinematic = true;
        scene.Step();

        // In a dynamic compound the trigger keeps a body of its own, so the inertia stays the solid shapes'.
        Assert.Equal(dynamicCount, carried + 1);
        Assert.Equal(carried, scene.World.BodyCount);
        Assert.Equal("TriggerEnter:Tip", zoneLog.Events[0]);
        Assert.All(zoneLog.Events.Skip(1), e => Assert.Equal("TriggerStay:Tip", e));
    }

    public static TheoryData<string, float, float, float, float> Placements() => new()
    {
        // shape, sphere centre x, y, z, turn of the other shape about (1, 2, 3) in degrees
        { "sphere", 0.70f, 0.10f, 0.00f, 0f },
        { "sphere", 0.76f, 0.00f, 0.00f, 0f },
        { "box", 0.00f, 0.74f, 0.00f, 0f },
        { "box", 0.00f, 0.76f, 0.00f, 0f },
        { "box", 0.62f, 0.62f, 0.00f, 35f },
        { "box", 0.62f, 0.72f, 0.40f, 35f },
        { "capsule", 0.00f, 1.24f, 0.00f, 0f },
        { "capsule", 0.00f, 1.26f, 0.00f, 0f },
        { "capsule", 0.70f, 0.30f, 0.20f, 70f },
        { "capsule", 0.40f, 0.90f, -0.30f, 70f },
        { "offsetbox", 1.20f, 0.00f, 0.00f, 20f },
        { "offsetbox", 1.80f, 0.00f, 0.00f, 20f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ClosedFormSphereTest_AgreesWithJittersNarrowPhase(string other, float x, float y, float z, float degrees)
    {
        var sphere = new SphereShape(0.25f);
        RigidBodyShape shape = other switch
        {
            "sphere" => new SphereShape(0.5f),
            "box" => new BoxShape(1f, 1f, 1f),
            // Jitter's capsule: radius 0.5, a straight part 1 long along its Y.
            "capsule" => new CapsuleShape(0.5f, 1f),
            _ => new TransformedShape(new BoxShape(0.6f, 2f, 0.6f), new JVector(1f, 0f, 0f), JMatrix.CreateFromQuaternion(JitterMath.ToJ(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)))),
        };
        var q = JitterMath.ToJ(Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), degrees * MathF.PI / 180f));
        var p = new JVector(0.1f, -0.2f, 0.05f);
        var sq = JQuaternion.Identity;
        var sp = p + new JVector(x, y, z);

        bool exact = NarrowPhase.Overlap(sphere, shape, sq, q, sp, p);
        bool answered = PrimitiveOverlap.TryOverlap(sphere, sq, sp, shape, q, p, out bool closed);
        bool answeredSwapped = PrimitiveOverlap.TryOverlap(shape, q, p, sphere, sq, sp, out bool closedSwapped);

        Assert.True(answered && answeredSwapped);
        Assert.Equal(exact, closed);
        Assert.Equal(exact, closedSwapped);
    }

    public static TheoryData<float, float, float, bool> HullPlacements() => new()
    {
        // sphere centre x, y, z; whether the closed form answers (false: nearest an edge or corner)
        { 0.00f, 0.60f, 0.00f, true },   // over the sloped top, touching
        { 0.00f, 0.80f, 0.00f, true },   // over the top, clear
        { 0.10f, 0.20f, -0.20f, true },  // centre inside
        { 0.00f, 0.20f, 1.05f, true },   // beside the far face, touching
        { 0.00f, 0.20f, 1.30f, true },   // beside the far face, clear
        { 0.00f, 3.00f, 0.00f, true },   // far above
        { 1.10f, 0.60f, 1.10f, false },  // off a top corner, touching it
        { 1.05f, 0.62f, 0.00f, false },  // off a top edge, touching it
        { 0.00f, 0.40f + 0.24999f * 1.0049876f, 0.00f, false }, // within the narrow phase's tolerance of touching the top
    };

    [Theory]
    [MemberData(nameof(HullPlacements))]
    public void ClosedFormHullTest_AgreesWithJittersNarrowPhase_WhereItAnswers(float x, float y, float z, bool answers)
    {
        // A course block: a box 2 × 1 × 2 whose top rises 0.2 toward +z, turned and moved off the origin.
        var corners = new JVector[8];
        for (int i = 0; i < 8; i++)
        {
            float cx = (i & 1) == 0 ? -1f : 1f, cz = (i & 2) == 0 ? -1f : 1f;
            corners[i] = (i & 4) == 0 ? new JVector(cx, 0.4f + 0.1f * cz, cz) : new JVector(cx, -0.5f, cz);
        }
        var hull = PrimitiveOverlap.CreateHull(corners);
        var sphere = new SphereShape(0.25f);
        var q = JitterMath.ToJ(Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.4f));
        var p = new JVector(0.3f, -0.2f, 0.1f);
        var sp = p + JVector.Transform(new JVector(x, y, z), q);

        bool exact = NarrowPhase.Overlap(sphere, hull, JQuaternion.Identity, q, sp, p);
        bool answered = PrimitiveOverlap.TryOverlap(sphere, JQuaternion.Identity, sp, hull, q, p, out bool closed);
        bool answeredSwapped = PrimitiveOverlap.TryOverlap(hull, q, p, sphere, JQuaternion.Identity, sp, out bool closedSwapped);

        Assert.Equal(answers, answered);
        Assert.Equal(answers, answeredSwapped);
        if (answered) Assert.Equal(exact, closed);
        if (answeredSwapped) Assert.Equal(exact, closedSwapped);
    }

    [Fact]
    public void ClosedFormHullTest_LeavesACloudItDidNotBuildToTheNarrowPhase()
    {
        var cloud = new PointCloudShape(new[] { new JVector(0f, 0f, 0f), new JVector(1f, 0f, 0f), new JVector(0f, 1f, 0f), new JVector(0f, 0f, 1f) });
        Assert.False(PrimitiveOverlap.TryOverlap(new SphereShape(0.25f), JQuaternion.Identity, new JVector(0.1f, 0.1f, 0.1f), cloud, JQuaternion.Identity, JVector.Zero, out _));
    }

    [Fact]
    public void ClosedFormTest_LeavesPairsWithoutASphereToTheNarrowPhase()
    {
        var box = new BoxShape(1f);
        Assert.False(PrimitiveOverlap.TryOverlap(box, JQuaternion.Identity, JVector.Zero, new CapsuleShape(0.5f, 1f), JQuaternion.Identity, JVector.Zero, out _));
    }
}
