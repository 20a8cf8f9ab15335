using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// What the trigger scan keeps from step to step for each shape (the pairs a trigger marked lately,
/// the body it takes a shape's pose from) against the plain scan, which keeps nothing: the same
/// events step by step.
/// </summary>
public sealed class TriggerKeptStateTests
{
    /// <summary>
    /// A trigger sphere bobbing along a row of small boxes overlaps more of them at once than it keeps
    /// pairs for, and pairs end and begin again all the time: the pairs it keeps change places, and
    /// those it lost are found again, as the plain scan finds them.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f)]
    [InlineData(8, 0.8f)]
    public void TriggerOverlappingMoreCollidersThanItKeeps_ReportsAsThePlainScan(int boxes, float radius)
    {
        var fast = PlayRow(boxes, radius, reference: false);
        var plain = PlayRow(boxes, radius, reference: true);

        Assert.Equal(plain.Count, fast.Count);
        for (int step = 0; step < plain.Count; step++) Assert.Equal(plain[step], fast[step]);
        // The row puts the tip in four or more pairs at once, and the bobbing ends and renews them.
        Assert.Contains(plain, s => s.Count(e => e.StartsWith("Tip:Stay:")) >= 4);
        var entered = plain.SelectMany(s => s).Where(e => e.StartsWith("Tip:Enter:")).ToList();
        Assert.True(entered.Count > entered.Distinct().Count(), "no pair began a second time");
    }

    static List<List<string>> PlayRow(int boxes, float radius, bool reference)
    {
        var scene = new PhysicsScene();
        scene.World.ReferenceTriggerScan = reference;
        var events = new List<string>();
        for (int i = 0; i < boxes; i++)
            scene.StaticBox($"Box{i}", new Vector3(0.3f * i, (i % 2) * 0.25f, 0f), new Vector3(0.1f, 0.1f, 0.1f))
                .SceneObject.AddComponent<TriggerStepLog>().Sink = events;
        var tip = scene.Object("Tip", new Vector3(-1f, 0f, 0f));
        tip.AddComponent<RigidBody>().IsKinematic = true;
        var sphere = tip.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        tip.AddComponent<TriggerStepLog>().Sink = events;

        var steps = new List<List<string>>();
        for (int step = 0; step < 300; step++)
        {
            float t = step * PhysicsScene.H;
            // Along the row and back, bobbing across the boxes' two heights.
            tip.Transform.Position = new Vector3(-1f + 0.3f * boxes * 0.5f * (1f - MathF.Cos(0.8f * t)), 0.6f * MathF.Sin(5f * t), 0.05f * MathF.Sin(3f * t));
            events.Clear();
            scene.Step();
            // The order of pairs that begin in one step differs between the scans by design.
            events.Sort(StringComparer.Ordinal);
            steps.Add(new List<string>(events));
        }
        return steps;
    }

    /// <summary>
    /// A trigger with no body of its own rides on its kinematic carrier's body. Moved from under one
    /// carrier to under another, it rides on the new carrier's body from then on, and the scan reads
    /// that body's pose: the trigger reaches the zone only its new carrier takes it to.
    /// </summary>
    [Fact]
    public void TriggerMovedToAnotherCarrier_IsScannedOnItsNewBody()
    {
        var fast = PlayCarriers(reference: false);
        var plain = PlayCarriers(reference: true);

        Assert.Equal(plain, fast);
        Assert.DoesNotContain(plain.Take(20), s => s.Contains("Zone"));
        Assert.Contains(plain.Skip(20), s => s.Contains("Zone:Enter:Tip"));
        Assert.Contains(plain.Skip(20), s => s.Contains("Zone:Exit:Tip"));
    }

    static List<string> PlayCarriers(bool reference)
    {
        var scene = new PhysicsScene();
        scene.World.ReferenceTriggerScan = reference;
        var events = new List<string>();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 1f), trigger: true);
        zone.SceneObject.AddComponent<TriggerStepLog>().Sink = events;
        var still = scene.Object("Still", new Vector3(0f, 0f, -5f));
        still.AddComponent<RigidBody>().IsKinematic = true;
        still.AddComponent<SphereCollider>().Radius = 0.3f;
        var roaming = scene.Object("Roaming", new Vector3(0f, 0f, 0f));
        roaming.AddComponent<RigidBody>().IsKinematic = true;
        roaming.AddComponent<SphereCollider>().Radius = 0.3f;
        var tip = scene.Object("Tip", Vector3.Zero, still.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sphere = tip.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.IsTrigger = true;
        tip.AddComponent<TriggerStepLog>().Sink = events;

        var steps = new List<string>();
        for (int step = 0; step < 80; step++)
        {
            // The roaming carrier passes the tip through the zone again and again; the still one never does.
            roaming.Transform.Position = new Vector3(0f, -1f, 5f + 2f * MathF.Sin(0.3f * step));
            if (step == 20) tip.Transform.SetParent(roaming.Transform, keepWorldPose: false);
            events.Clear();
            scene.Step();
            events.Sort(StringComparer.Ordinal);
            steps.Add(string.Join(",", events));
        }
        return steps;
    }
}
