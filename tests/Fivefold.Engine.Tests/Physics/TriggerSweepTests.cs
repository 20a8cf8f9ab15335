using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// The trigger scan's sweep and its reuse of unchanged pairs against the plain scan that tests
/// every trigger shape against every shape exactly: the same scripted scene gives the same events
/// step by step.
/// </summary>
public sealed class TriggerSweepTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SweptScan_DeliversTheSameEventsAsThePlainScan(int seed)
    {
        var fast = Play(seed, reference: false);
        var plain = Play(seed, reference: true);

        Assert.Equal(plain.Count, fast.Count);
        for (int step = 0; step < plain.Count; step++) Assert.Equal(plain[step], fast[step]);
        // The script reaches every kind of pair: tips against the floor, the zone and each other,
        // a falling ball through the zone, and the pairs a layer switch and a late handler change.
        var all = plain.SelectMany(s => s).ToHashSet();
        var missing = new List<string>();
        foreach (var wanted in new[] { "Zone:Enter:Tip0", "Zone:Exit:Tip0", "Zone:Enter:Ball", "Zone:Exit:Ball", "Tip0:Enter:Tip1", "Tip1:Exit:Tip0", "Tip2:Enter:Floor", "Tip2:Exit:Floor", "Late:Enter:Tip3", "Zone:Exit:Tip3" })
            if (!all.Contains(wanted)) missing.Add(wanted);
        Assert.Empty(missing);
    }

    /// <summary>A layer the script stops from touching the default one for a while.</summary>
    const int Apart = 4;

    /// <summary>Runs the script and returns each step's sorted events.</summary>
    static List<List<string>> Play(int seed, bool reference)
    {
        var scene = new PhysicsScene();
        scene.World.ReferenceTriggerScan = reference;
        var events = new List<string>();
        var random = new Random(seed);
        scene.Floor();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        zone.SceneObject.AddComponent<TriggerStepLog>().Sink = events;
        var tips = new SceneObject[4];
        var phase = new float[tips.Length];
        for (int i = 0; i < tips.Length; i++)
        {
            tips[i] = scene.Object($"Tip{i}", new Vector3(-3f + 2f * i, 1f, 0f));
            tips[i].AddComponent<RigidBody>().IsKinematic = true;
            var sphere = tips[i].AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
            tips[i].AddComponent<TriggerStepLog>().Sink = events;
            phase[i] = (float)random.NextDouble() * 6f;
        }
        var ball = scene.Ball("Ball", new Vector3(0.3f, 4f + (float)random.NextDouble(), 0.2f), radius: 0.25f);
        var late = scene.StaticBox("Late", new Vector3(3.3f, 1f, 2.8f), new Vector3(1.5f, 2f, 1.5f), trigger: true);

        var steps = new List<List<string>>();
        for (int step = 0; step < 700; step++)
        {
            float t = step * PhysicsScene.H;
            // Tip0 sweeps through the zone and past Tip1, which bobs in place; Tip2 dips into the
            // floor and out; Tip3 circles through the zone and the late trigger, and stands still
            // for a while so unchanged pairs carry over.
            tips[0].Transform.Position = new Vector3(-3f + 3f * MathF.Sin(0.8f * t + phase[0]) + 2f, 1f, 0f);
            tips[1].Transform.Position = new Vector3(-1f, 1f + 0.2f * MathF.Sin(2f * t + phase[1]), 0f);
            tips[2].Transform.Position = new Vector3(1f, 0.5f * MathF.Sin(1.5f * t + phase[2]) + 0.1f, 2f);
            if (step < 150 || step > 220)
                tips[3].Transform.Position = new Vector3(2.5f * MathF.Cos(t + phase[3]) + 1.5f, 1f, 2.5f * MathF.Sin(t + phase[3]) + 1f);
            // A handler arrives late on a trigger nothing reported for, and a layer that stops
            // touching the zone's comes and goes.
            if (step == 40) late.SceneObject.AddComponent<TriggerStepLog>().Sink = events;
            if (step == 260) scene.World.SetLayerCollision(Layers.Default, Apart, false);
            if (step == 270) tips[3].Layer = Apart;
            if (step == 330) tips[3].Layer = Layers.Default;
            if (step == 200) ball.Velocity = new Vector3(0f, 6f, 0f);
            events.Clear();
            scene.Step();
            events.Sort(StringComparer.Ordinal);
            steps.Add(new List<string>(events));
        }
        return steps;
    }

    /// <summary>
    /// A packed disc of moving triggers and solids, some small, some long across the crowd's depth,
    /// on a floor under all of them: the sweep's active lists run long and most neighbours overlap,
    /// and it still reports the plain scan's events step by step.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SweptScan_InAPackedCrowd_DeliversThePlainScansEvents(int seed)
    {
        var swept = PlayCrowd(seed, reference: false);
        var plain = PlayCrowd(seed, reference: true);

        Assert.Equal(plain.Count, swept.Count);
        for (int step = 0; step < plain.Count; step++)
            Assert.Equal(plain[step].Order(StringComparer.Ordinal), swept[step].Order(StringComparer.Ordinal));
        var all = plain.SelectMany(s => s).ToList();
        Assert.Contains(all, e => e.Contains(":Enter:"));
        Assert.Contains(all, e => e.Contains(":Exit:"));
        Assert.Contains(all, e => e.StartsWith("Wide") && e.Contains(":Enter:"));
    }

    /// <summary>
    /// Whichever axis the sweep runs along, handlers see the same events in the same order, the
    /// enters of pairs that begin in the same step included.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SweepAxis_KeepsTheEventsAndTheirOrder(int seed)
    {
        var alongX = PlayCrowd(seed, reference: false, axis: 0);
        foreach (int axis in new[] { 1, 2 })
        {
            var other = PlayCrowd(seed, reference: false, axis);
            Assert.Equal(alongX.Count, other.Count);
            for (int step = 0; step < alongX.Count; step++) Assert.Equal(alongX[step], other[step]);
        }
        // Steps where several pairs begin at once put the order to the test.
        Assert.Contains(alongX, s => s.Count(e => e.Contains(":Enter:")) >= 6);
    }

    /// <summary>
    /// The sweep over packed boxes and the plain one over lists of active shapes find the same pairs,
    /// so handlers hear the same events in the same order along every axis.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    public void PackedSweep_DeliversThePlainSweepsEventsInOrder(int seed, int axis)
    {
        var packed = PlayCrowd(seed, reference: false, axis);
        var plain = PlayCrowd(seed, reference: false, axis, plainSweep: true);

        Assert.Equal(plain.Count, packed.Count);
        for (int step = 0; step < plain.Count; step++) Assert.Equal(plain[step], packed[step]);
        Assert.Contains(plain, s => s.Count(e => e.Contains(":Enter:")) >= 6);
    }

    /// <summary>
    /// A still trigger and a still box, and one change at step 10 that only a collider's handlers,
    /// layer or shape, the layer matrix, or the other side's move, shows: no answer of the steps before may carry over it.
    /// </summary>
    [Theory]
    [InlineData("handler added")]
    [InlineData("handler removed")]
    [InlineData("layer apart")]
    [InlineData("layers part")]
    [InlineData("layers join")]
    [InlineData("radius shrunk")]
    [InlineData("box moved away")]
    [InlineData("box moved in")]
    public void StillPair_OneChange_IsSeenAsThePlainScanSeesIt(string change)
    {
        var fast = PlayStill(change, reference: false);
        var plain = PlayStill(change, reference: true);

        Assert.Equal(plain, fast);
        Assert.NotEqual(fast[5], fast[15]);
    }

    /// <summary>Each step's count of trigger events and those the tip's log received, in order.</summary>
    static List<string> PlayStill(string change, bool reference)
    {
        var scene = new PhysicsScene();
        scene.World.ReferenceTriggerScan = reference;
        scene.World.SetLayerCollision(Layers.Default, Apart, false);
        var events = new List<string>();
        var box = scene.StaticBox("Box", new Vector3(0f, 0f, change == "box moved in" ? 5f : 0f), Vector3.One);
        var tip = scene.Object("Tip", new Vector3(0f, 0.6f, 0f));
        tip.AddComponent<RigidBody>().IsKinematic = true;
        var sphere = tip.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        if (change == "layers join") tip.Layer = Apart;
        var log = change == "handler added" ? null : tip.AddComponent<TriggerStepLog>();
        if (log != null) log.Sink = events;

        var steps = new List<string>();
        for (int step = 0; step < 20; step++)
        {
            if (step == 10)
                switch (change)
                {
                    case "handler added": tip.AddComponent<TriggerStepLog>().Sink = events; break;
                    case "handler removed": scene.Runtime.DestroyImmediate(log); break;
                    case "layer apart": tip.Layer = Apart; break;
                    // The layer matrix alone changes: no collider's layer or components do.
                    case "layers part": scene.World.SetLayerCollision(Layers.Default, Layers.Default, false); break;
                    case "layers join": scene.World.SetLayerCollision(Layers.Default, Apart, true); break;
                    case "radius shrunk": sphere.Radius = 0.05f; break;
                    case "box moved away": box.Transform.Position = new Vector3(0f, 0f, 5f); break;
                    case "box moved in": box.Transform.Position = Vector3.Zero; break;
                }
            events.Clear();
            long before = scene.World.TriggerEvents;
            scene.Step();
            steps.Add($"{scene.World.TriggerEvents - before}|{string.Join(",", events)}");
        }
        return steps;
    }

    /// <summary>Plays the crowd; returns each step's events in delivery order.</summary>
    static List<List<string>> PlayCrowd(int seed, bool reference, int axis = -1, bool plainSweep = false)
    {
        var scene = new PhysicsScene();
        scene.World.ReferenceTriggerScan = reference;
        scene.World.ForcedSweepAxis = axis;
        scene.World.PlainTriggerSweep = plainSweep;
        var events = new List<string>();
        var random = new Random(seed);
        scene.Floor();
        var agents = new List<(SceneObject o, Vector3 home, float phase)>();
        // A hexagonal packing inside a disc of radius 5, shapes a little wider than their spacing.
        for (float z = -5f; z <= 5f; z += 0.6f)
            for (float x = -5f + (agents.Count % 2) * 0.35f; x <= 5f; x += 0.7f)
            {
                if (x * x + z * z > 25f) continue;
                int n = agents.Count;
                bool wide = n % 23 == 0;
                var o = scene.Object($"{(wide ? "Wide" : "A")}{n}", new Vector3(x, 0.2f + 0.6f * (float)random.NextDouble(), z));
                o.AddComponent<RigidBody>().IsKinematic = true;
                if (wide)
                {
                    var box = o.AddComponent<BoxCollider>();
                    box.Size = new Vector3(0.5f, 0.5f, 2.2f);
                    box.IsTrigger = true;
                }
                else
                {
                    var sphere = o.AddComponent<SphereCollider>();
                    sphere.Radius = 0.3f + 0.1f * (float)random.NextDouble();
                    sphere.IsTrigger = n % 3 != 0;
                }
                o.AddComponent<TriggerStepLog>().Sink = events;
                agents.Add((o, o.Transform.Position, 6f * (float)random.NextDouble()));
            }

        var steps = new List<List<string>>();
        for (int step = 0; step < 240; step++)
        {
            float t = step * PhysicsScene.H;
            foreach (var (o, home, phase) in agents)
                o.Transform.Position = home + 0.3f * new Vector3(MathF.Cos(3f * t + phase), 0f, MathF.Sin(2f * t + 1.7f * phase));
            events.Clear();
            scene.Step();
            steps.Add(new List<string>(events));
        }
        return steps;
    }

    /// <summary>Turns another collider off, or off and on again at once, while its own stay is delivered at the given steps.</summary>
    sealed class Switcher : Component, ITriggerStayHandler
    {
        public Collider? Target;
        public Func<int>? Step;
        public int OffAt = -1, FlickerAt = -1;

        public void OnTriggerStay(Collider other)
        {
            int step = Step!();
            if (step == OffAt) Target!.Enabled = false;
            if (step == FlickerAt)
            {
                Target!.Enabled = false;
                Target.Enabled = true;
            }
        }
    }

    /// <summary>
    /// A collider that leaves the world while events are being delivered ends its pairs delivered
    /// after that; one that leaves and comes back within the delivery keeps them. Either way the
    /// next steps report what the plain scan reports.
    /// </summary>
    [Fact]
    public void ColliderLeavingDuringDelivery_IsSeenAsThePlainScanSeesIt()
    {
        var fast = PlaySwitch(reference: false);
        var plain = PlaySwitch(reference: true);

        Assert.Equal(plain, fast);
        // Turned off at step 10 while the zone's stays were delivered: its pair ends in that delivery.
        Assert.Contains("Tip1:Exit:Zone", plain[10]);
        // Back at step 11, a new pair; turned off and on within one delivery at step 20, its pair carries on.
        Assert.Equal(new[] { 0, 11 }, Enumerable.Range(0, plain.Count).Where(i => plain[i].Contains("Tip1:Enter:Zone")));
        Assert.Contains("Tip1:Stay:Zone", plain[21]);
    }

    static List<string> PlaySwitch(bool reference)
    {
        var scene = new PhysicsScene();
        scene.World.ReferenceTriggerScan = reference;
        var events = new List<string>();
        var zone = scene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 3f));
        zone.SceneObject.AddComponent<TriggerStepLog>().Sink = events;
        var spheres = new SphereCollider[2];
        var tips = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            tips[i] = scene.Object($"Tip{i}", new Vector3(-0.5f + i, 1f, 0f));
            tips[i].AddComponent<RigidBody>().IsKinematic = true;
            spheres[i] = tips[i].AddComponent<SphereCollider>();
            spheres[i].Radius = 0.3f;
            spheres[i].IsTrigger = true;
            tips[i].AddComponent<TriggerStepLog>().Sink = events;
        }
        int step = 0;
        var switcher = tips[0].AddComponent<Switcher>();
        switcher.Target = spheres[1];
        switcher.Step = () => step;
        switcher.OffAt = 10;
        switcher.FlickerAt = 20;

        var steps = new List<string>();
        for (step = 0; step < 30; step++)
        {
            // Back at once: its old pair was marked in the step it ended.
            if (step == 11) spheres[1].Enabled = true;
            // The tips keep moving, so every pair is tested exactly each step.
            for (int i = 0; i < 2; i++) tips[i].Transform.Position += new Vector3(0f, 0f, 0.001f);
            events.Clear();
            scene.Step();
            events.Sort(StringComparer.Ordinal);
            steps.Add(string.Join(",", events));
        }
        return steps;
    }
}
