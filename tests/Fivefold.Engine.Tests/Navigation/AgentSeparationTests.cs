using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;

namespace Fivefold.Engine.Tests.Navigation;

/// <summary>The binned crowd push against the plain every-agent-against-every-agent sum it replaces.</summary>
public sealed class AgentSeparationTests
{
    [Theory]
    // A loose crowd, a packed one, one with agents stacked on the same spots and cells' edges, one of mixed widths.
    [InlineData(1, 60, 12f, false)]
    [InlineData(2, 240, 4f, false)]
    [InlineData(3, 80, 0f, false)]
    [InlineData(4, 150, 6f, true)]
    public void Push_EqualsThePairwiseSum_BitForBit(int seed, int count, float spread, bool mixedWidths)
    {
        var random = new Random(seed);
        var runtime = new Runtime(1);
        var nav = runtime.AddSystem(new NavigationSystem());
        nav.Build([NavMeshTests.Slab(-20f, 20f, -20f, 20f)]);
        var agents = new List<NavMeshAgent>();
        var spots = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            var obj = runtime.CreateObject($"agent{i}");
            var agent = obj.AddComponent<NavMeshAgent>();
            // Spread 0 puts agents on a handful of grid points, so some share a spot exactly.
            var at = spread > 0f
                ? new Vector3((random.NextSingle() - 0.5f) * spread, random.NextSingle(), (random.NextSingle() - 0.5f) * spread)
                : new Vector3(random.Next(-2, 3) * 0.5f, 0f, random.Next(-2, 3) * 0.5f);
            obj.Transform.Position = at;
            spots.Add(at);
            agent.Radius = mixedWidths ? 0.2f + random.NextSingle() : 0.38f;
            // Some agents only shove: they push others without keeping apart themselves.
            agent.KeepApart = random.Next(5) != 0;
            agents.Add(agent);
        }
        runtime.Tick(0f);
        for (int i = 0; i < count; i++) agents[i].NextPosition = spots[i];
        // Parts of the crowd leave and blank their slots.
        for (int i = 0; i < count; i += 7) agents[i].Enabled = false;

        var live = new List<(int slot, NavMeshAgent agent)>();
        for (int s = 0; s < nav.Agents.SlotCount; s++)
            if (nav.Agents[s] is { } a) live.Add((s, a));
        nav.Separate();

        int pushed = 0, stiffened = 0;
        foreach (var (i, a) in live)
        {
            if (!a.KeepApart) continue;
            var expected = Vector3.Zero;
            int overlapping = 0;
            foreach (var (j, b) in live)
            {
                if (ReferenceEquals(a, b)) continue;
                float reach = a.Radius + b.Radius;
                var d = a.NextPosition - b.NextPosition;
                d.Y = 0f;
                float dd = d.LengthSquared();
                if (dd >= reach * reach) continue;
                float dist = MathF.Sqrt(dd);
                var away = dist > 1e-4f ? d / dist : new Vector3(i < j ? 1f : -1f, 0f, 0f);
                expected += away * ((reach - dist) * 0.5f);
                overlapping++;
            }
            expected *= NavigationSystem.CrowdStiffness(overlapping);
            Assert.Equal(expected, a.separation);
            if (expected != Vector3.Zero) pushed++;
            if (overlapping > NavigationSystem.CrowdedAt) stiffened++;
        }
        Assert.True(pushed > count / 10, $"only {pushed} agents overlapped anyone: the crowd does not test the push");
        Assert.True(stiffened > 0 || count < 100, "no agent was packed enough to be pushed harder");

        // Once the grid has grown to the crowd, pushing it again allocates nothing. The first passes
        // may still allocate once (lazy statics, tier-up), so only the steady ones are measured.
        long before = 0;
        for (int k = 0; k < 60; k++)
        {
            if (k == 40) before = GC.GetAllocatedBytesForCurrentThread();
            nav.Separate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    // A few agents round one at the plain push; each overlap past four pushes harder, up to three times.
    [InlineData(2, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 2f)]
    [InlineData(6, 3f)]
    [InlineData(9, 3f)]
    public void PackedAgent_IsPushedHarder(int around, float stiffness)
    {
        var runtime = new Runtime(1);
        var nav = runtime.AddSystem(new NavigationSystem());
        nav.Build([NavMeshTests.Slab(-5f, 5f, -5f, 5f)]);
        var spots = new List<Vector3> { Vector3.Zero };
        // On one side of the centre agent, so their pushes do not cancel.
        for (int i = 0; i < around; i++)
        {
            float angle = MathF.PI * i / around;
            spots.Add(new Vector3(0.5f * MathF.Cos(angle), 0f, 0.5f * MathF.Sin(angle)));
        }
        var agents = new List<NavMeshAgent>();
        foreach (var spot in spots)
        {
            var obj = runtime.CreateObject("agent");
            obj.Transform.Position = spot;
            var agent = obj.AddComponent<NavMeshAgent>();
            agent.Radius = 0.38f;
            agent.KeepApart = true;
            agents.Add(agent);
        }
        runtime.Tick(0f);
        for (int i = 0; i < spots.Count; i++) agents[i].NextPosition = spots[i];
        nav.Separate();

        var plain = Vector3.Zero;
        for (int i = 1; i < spots.Count; i++) plain += Vector3.Normalize(-spots[i]) * ((0.76f - 0.5f) * 0.5f);
        Assert.Equal(plain.X * stiffness, agents[0].separation.X, 4);
        Assert.Equal(plain.Z * stiffness, agents[0].separation.Z, 4);
        Assert.True(plain.Length() > 0.1f);
    }
}
