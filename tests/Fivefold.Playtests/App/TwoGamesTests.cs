using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;
using Fivefold.Playtests.Runner;

namespace Fivefold.Playtests.App;

/// <summary>Two whole games in one process, on one thread, ticked in turn: neither reaches into the other.</summary>
public sealed class TwoGamesTests
{
    /// <summary>Logs one line per frame through its component's log.</summary>
    sealed class Probe : Component
    {
        protected override void Update() => Log.Info($"probe of {SceneObject.Name}");
    }

    [Fact]
    public void TwoGamesTickedInTurn_KeepTheirOwnRegistriesCameraTweensPhysicsAndLog()
    {
        using var a = new RunnerSession(seed: 1);
        using var b = new RunnerSession(seed: 2);
        Assert.True(TickBoth(a, b, () => a.Hand != null && b.Hand != null, frames: 900), $"A: {a.Describe()}; B: {b.Describe()}");

        // Registries: each game finds its own, never the other's.
        var flowA = GameFlowService.Of(a.Runtime)!;
        var flowB = GameFlowService.Of(b.Runtime)!;
        Assert.NotSame(flowA, flowB);
        Assert.Same(a.Runtime, flowA.Runtime);
        Assert.Same(b.Runtime, flowB.Runtime);
        Assert.Same(a.Runtime, SaveData.Of(a.Runtime)!.Runtime);
        Assert.Same(b.Runtime, SaveData.Of(b.Runtime)!.Runtime);
        Assert.Same(Economy.Of(a.Runtime), Economy.Of(a.Runtime));
        Assert.NotSame(Economy.Of(a.Runtime), Economy.Of(b.Runtime));

        // Cameras.
        var cameraA = Camera.MainOf(a.Runtime)!;
        var cameraB = Camera.MainOf(b.Runtime)!;
        Assert.Same(a.Runtime, cameraA.Runtime);
        Assert.Same(b.Runtime, cameraB.Runtime);

        // Tweens advance only when their own game ticks.
        var movedA = a.Runtime.CreateObject("TweenedInA");
        float valueA = 0f;
        // Unscaled: the level waits frozen under its start panel.
        Tween.Value(movedA, 0f, 1f, 1f, v => valueA = v).SetUnscaled();
        for (int i = 0; i < 10; i++) b.Step();
        Assert.Equal(0f, valueA);
        Assert.False(Tween.IsTweening(b.Runtime.CreateObject("Bystander")));
        for (int i = 0; i < 10; i++) a.Step();
        Assert.True(valueA > 0f);

        // Physics: a box added to game A is found by A's queries only.
        var far = new Vector3(500f, 0f, 500f);
        var box = a.Runtime.CreateObject("OnlyInA");
        box.Transform.Position = far;
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        TickBoth(a, b, () => false, frames: 2);
        var up = far + new Vector3(0f, 5f, 0f);
        Assert.True(PhysicsWorld.Of(a.Runtime).Raycast(up, -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.Collider!.SceneObject);
        Assert.False(PhysicsWorld.Of(b.Runtime).Raycast(up, -Vector3.UnitY, out _, 10f));

        // Log lines: a component's lines reach its own game's captures and file only.
        a.Runtime.CreateObject("A probe").AddComponent<Probe>();
        b.Runtime.CreateObject("B probe").AddComponent<Probe>();
        TickBoth(a, b, () => false, frames: 5);
        Assert.Contains("probe of A probe", a.Log.Messages);
        Assert.DoesNotContain("probe of B probe", a.Log.Messages);
        Assert.Contains("probe of B probe", b.Log.Messages);
        Assert.DoesNotContain("probe of A probe", b.Log.Messages);

        var fileA = FileLines(a);
        var fileB = FileLines(b);
        Assert.Contains(fileA, l => l.EndsWith("probe of A probe", StringComparison.Ordinal));
        Assert.DoesNotContain(fileA, l => l.Contains("B probe", StringComparison.Ordinal) || l.Contains(b.DataFolder, StringComparison.Ordinal));
        Assert.Contains(fileB, l => l.EndsWith("probe of B probe", StringComparison.Ordinal));
        Assert.DoesNotContain(fileB, l => l.Contains("A probe", StringComparison.Ordinal) || l.Contains(a.DataFolder, StringComparison.Ordinal));
        Assert.Contains(fileA, l => l.Contains($"data folder {a.DataFolder}", StringComparison.Ordinal));
        Assert.Contains(fileB, l => l.Contains($"data folder {b.DataFolder}", StringComparison.Ordinal));
    }

    static bool TickBoth(RunnerSession a, RunnerSession b, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            a.Step();
            b.Step();
        }
        return done();
    }

    /// <summary>The game's log file as written so far; the game still holds it open.</summary>
    static List<string> FileLines(RunnerSession session)
    {
        string path = Engine.Storage.DataFolder.LogPath(session.DataFolder);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }
}
