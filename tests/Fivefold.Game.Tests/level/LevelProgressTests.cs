/*
 * Plays timed rounds and checks the record kept for each level: won, best time and attempts.
 * Records go by scene index, so the stored counter of 2 means scene 3 and record 3. The later
 * tests cover how times and records are put into words.
 */
using Fivefold.Engine.Storage;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

public sealed class LevelProgressTests : IDisposable
{
    readonly LevelFlowFixture f = new(sceneCount: 6, storedLevel: 2);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Opens the settings file anew on each call, so it sees what was really saved.
    /// </summary>
    LevelProgress.Record Record(int index) => LevelProgress.Of(new KeyValueStore(Engine.Storage.DataFolder.SettingsPath(f.DataFolder)), index);

    /// <summary>
    /// Turns seconds into frames at 60 a second; the step after `EndLevel` lets the result be
    /// saved.
    /// </summary>
    void Play(float seconds, bool win)
    {
        f.Events.StartRound();
        f.Driver.Run((int)MathF.Round(seconds * 60f));
        f.Events.EndLevel(win);
        f.Driver.Step();
    }

    [Fact]
    public void Rounds_CountAttempts_AndAWinKeepsTheBestTime_InTheDataFolder()
    {
        f.Boot();
        Assert.Equal(3, f.Scenes.ActiveSceneIndex);
        Play(2f, win: false);
        Assert.Equal(new LevelProgress.Record(false, null, 1), Record(3));

        // Loads scene 3 by index, since after a win the counter would lead to the next level.
        f.Scenes.LoadSceneNow(3);
        f.Driver.Step();
        Play(4f, win: true);
        var first = Record(3);
        Assert.True(first.Won);
        Assert.Equal(2, first.Attempts);
        Assert.InRange(first.BestTime!.Value, 3.9f, 4.1f);

        // A slower win keeps the better time; a faster one replaces it.
        f.Scenes.LoadSceneNow(3);
        f.Driver.Step();
        Play(6f, win: true);
        Assert.Equal(first.BestTime, Record(3).BestTime);
        f.Scenes.LoadSceneNow(3);
        f.Driver.Step();
        Play(1.5f, win: true);
        Assert.InRange(Record(3).BestTime!.Value, 1.4f, 1.6f);
        // One loss and three wins: each started round counts.
        Assert.Equal(4, Record(3).Attempts);
        Assert.Equal(new LevelProgress.Record(false, null, 0), Record(4));
    }

    [Fact]
    public void FrozenTime_IsNotCounted_AndAWinBeforeTheStartHasNoTime()
    {
        f.Boot();
        f.Driver.Step();
        f.Events.StartRound();
        f.Driver.Run(60);
        f.Runtime.Time.TimeScale = 0f;
        // 300 of the 420 frames are frozen, so only 2 seconds count.
        f.Driver.Run(300);
        f.Runtime.Time.TimeScale = 1f;
        f.Driver.Run(60);
        f.Events.EndLevel(true);
        f.Driver.Step();
        Assert.InRange(Record(3).BestTime!.Value, 1.9f, 2.1f);

        f.Scenes.LoadSceneNow(4);
        f.Driver.Step();
        // Without `StartRound` the win is kept, but with no time and no attempt.
        f.Events.EndLevel(true);
        f.Driver.Step();
        Assert.Equal(new LevelProgress.Record(true, null, 0), Record(4));
    }

    [Fact]
    public void StoredCounter_IsLeftToItsOwnRules()
    {
        f.Boot();
        Play(1f, win: true);
        Assert.Equal(3, f.SavedLevel());
    }

    /// <summary>
    /// Tenths are cut off, not rounded: 18.66 reads 18.6. Negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(18.66f, "0:18.6")]
    [InlineData(65.31f, "1:05.3")]
    [InlineData(600f, "10:00.0")]
    [InlineData(-3f, "0:00.0")]
    public void Times_ReadAsMinutesSecondsTenths(float seconds, string text) => Assert.Equal(text, LevelProgress.FormatTime(seconds));

    /// <summary>
    /// With no attempts the text is empty, even for a level that was won.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0, "")]
    [InlineData(false, null, 1, "1 try")]
    [InlineData(true, 42.25f, 3, "0:42.2 \u00b7 3 tries")]
    [InlineData(true, null, 0, "")]
    public void LevelButton_DescribesItsRecord(bool won, float? best, int attempts, string text) =>
        Assert.Equal(text, UiLevelButtonProgress.Describe(new LevelProgress.Record(won, best, attempts)));

    /// <summary>
    /// The pair holds rings first, then kills.
    /// </summary>
    [Fact]
    public void WinPanelResults_ReadTimeRingsAndKills() =>
        Assert.Equal("TIME 1:02.5 \u00b7 RINGS 4 \u00b7 KILLS 7", UiPanel_Win.ResultsLine(62.5f, (4, 7)));
}
