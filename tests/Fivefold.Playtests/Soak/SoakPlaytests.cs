using Fivefold.Content;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Level;
using Fivefold.Playtests.Runner;
using Xunit.Abstractions;

namespace Fivefold.Playtests.Soak;

/// <summary>
/// One game played for a long while: from the boot scene the autopilot wins every level in build
/// order, continuing from each win panel; the last win's continue opens the menu, whose first level
/// button starts the next round. Ten rounds with no loss, no error line, no NaN in any transform,
/// and a heap that does not grow from round to round.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class SoakPlaytests(ITestOutputHelper output)
{
    const int Rounds = 10;
    // The Action level's hunt can take well over a minute of game time; the limit only catches a level that cannot be won.
    const float LevelTimeLimit = 180f;
    const double HeapGrowthAllowed = 0.10;

    [Fact]
    public void EveryLevel_WonTenTimesInARow_WithNoErrorNoNaN_AndTheHeapBackAfterEachRound()
    {
        using var run = new RunnerSession();
        run.Pilot.TapEndButtons = true;
        var heaps = new List<long>();
        for (int round = 0; round < Rounds; round++)
        {
            if (round > 0)
            {
                UiButton? first = null;
                Play(run, round, () => (first = FirstLevelButton(run)) != null, 3f, "the menu showed no level buttons");
                first!.Click();
            }
            // Every scene after the menu is a level, played in build order as the counter advances.
            for (int level = GameContent.MenuIndex + 1; level < run.App.Scenes.SceneCount; level++)
                Play(run, round, () => run.Scene == level && run.OnWinPanel, LevelTimeLimit, $"build index {level} was not won");
            Play(run, round, () => run.Scene == GameContent.MenuIndex, 5f, "continue after the last level did not open the menu");

            run.App.Analytics.Flush(TimeSpan.FromSeconds(5));
            heaps.Add(SettledHeap());
            output.WriteLine($"round {round + 1}: {run.Frames} frames so far, heap {heaps[^1] / 1024} KiB, {run.Log.Lines.Count} log lines");
        }

        Assert.Empty(run.Log.OfLevel(LogLevel.Error));
        long limit = (long)(heaps[0] * (1 + HeapGrowthAllowed));
        Assert.All(heaps.Skip(1), h => Assert.True(h <= limit, $"heap {h} after a later round is more than {HeapGrowthAllowed:P0} over {heaps[0]} after the first: {string.Join(", ", heaps)}"));
    }

    /// <summary>Steps until <paramref name="done"/>; fails on a loss, on a NaN anywhere in the scene, or when time runs out.</summary>
    static void Play(RunnerSession run, int round, Func<bool> done, float seconds, string failure)
    {
        int max = (int)(seconds / run.Dt);
        for (int i = 0; i < max; i++)
        {
            if (done()) return;
            Assert.False(run.OnLosePanel, $"round {round + 1}: lost: {run.Describe()}");
            run.Step();
            if (run.Frames % 10 == 0 && FirstNonFinite(run) is { } bad)
                Assert.Fail($"round {round + 1}: {bad} is not finite: {run.Describe()}");
        }
        Assert.True(done(), $"round {round + 1}: {failure} within {seconds} s: {run.Describe()}");
    }

    static UiButton? FirstLevelButton(RunnerSession run)
    {
        if (run.Scene != GameContent.MenuIndex) return null;
        var selector = run.Runtime.FindObjectOfType<LevelSelectorUI>();
        if (selector?.c_levels == null || selector.c_levels.ChildCount == 0) return null;
        return selector.c_levels.GetChild(0).SceneObject.GetComponentInChildren<UiButton>();
    }

    static string? FirstNonFinite(RunnerSession run)
    {
        foreach (var root in run.Runtime.Roots)
            if (NonFinite(root.Transform) is { } bad) return bad;
        return null;
    }

    static string? NonFinite(Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) return $"the pose of '{t.SceneObject.Name}' ({p}, {q})";
        for (int i = 0; i < t.ChildCount; i++)
            if (NonFinite(t.GetChild(i)) is { } bad) return bad;
        return null;
    }

    static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
