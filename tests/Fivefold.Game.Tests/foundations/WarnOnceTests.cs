/*
 * Checks that the missing-save-data warnings are limited per runtime and not per round or per
 * process. PlayRounds drives whole rounds through GameEvents while a log capture on the runtime
 * collects what is said.
 */
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Foundations;

public sealed class WarnOnceTests
{
    static void PlayRounds(Runtime runtime, int rounds)
    {
        for (int i = 0; i < rounds; i++)
        {
            // Each round gets a fresh GameEvents, so a once-only flag kept on that component would
            // not pass.
            var o = runtime.CreateObject($"Round{i}");
            var events = o.AddComponent<GameEvents>();
            runtime.Tick(1f / 60f);
            events.StartRound();
            // Alternates the outcome: rounds 0 and 2 end with true, round 1 with false.
            events.EndLevel(i % 2 == 0);
            runtime.Tick(1f / 60f);
            runtime.Destroy(o);
            runtime.Tick(1f / 60f);
        }
    }

    [Fact]
    public void RoundsWithoutSaveData_WarnOncePerGame_NotEveryRound()
    {
        var first = new Runtime(1);
        using var capture = first.Log.Capture();
        PlayRounds(first, 3);
        var warnings = capture.OfLevel(LogLevel.Warning).Select(l => l.Message).ToList();
        // Three rounds give one start and one end warning; warning every round would give six.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("start of the round", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("end of the round", StringComparison.Ordinal));

        // Another game has not said it yet, and says it in its own log.
        var second = new Runtime(2);
        using var secondCapture = second.Log.Capture();
        PlayRounds(second, 2);
        Assert.Equal(2, secondCapture.OfLevel(LogLevel.Warning).Count());
        Assert.Equal(2, capture.OfLevel(LogLevel.Warning).Count());
    }
}
