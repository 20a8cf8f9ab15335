/*
 * Plays rounds through the level's game events and checks what listeners hear, what is saved and
 * what analytics records. The fixture boots with a stored counter of 4, which opens scene 5,
 * because scenes 0 and 1 are boot and menu. A test then calls `StartRound` and `EndLevel`, steps a
 * frame so the changes reach the settings file, and may call the loader to see which scene comes
 * next. A `Listener` added to each level's root notes the events, and each load brings a new one.
 */
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Level;

public sealed class GameEventsTests : IDisposable
{
    // Counts what a level's listeners hear and the time scale of the level's first frame.
    sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// The stored counter as read inside the win handler, which shows whether listeners run
        /// before or after it advances.
        /// </summary>
        public readonly List<int> levelWhenWon = new();
        /// <summary>
        /// -1 means not sampled yet; 0 cannot serve, since it is the very value a frozen level
        /// gives.
        /// </summary>
        public float firstFrameTimeScale = -1f;

        /// <summary>
        /// The fixture assigns `gameEvents` while it builds the level, so they are there by the
        /// time this runs.
        /// </summary>
        protected override void Start()
        {
            var events = Game.Foundations.GameFlowService.Of(Runtime)!.gameEvents!;
            events.OnGameStarted += () => heard.Add("started");
            events.OnPlayerWon += () =>
            {
                heard.Add("won");
                levelWhenWon.Add(SaveData.Of(Runtime)!.GetLevel());
            };
            events.OnPlayerLost += () => heard.Add("lost");
        }

        protected override void Update()
        {
            if (firstFrameTimeScale < 0f) firstFrameTimeScale = Time.TimeScale;
        }
    }

    readonly LevelFlowFixture f;

    public GameEventsTests()
    {
        f = new LevelFlowFixture(sceneCount: 10, storedLevel: 4);
        // Has to be set before `Boot`, which already loads the first level.
        f.DecorateLevel = level => level.AddComponent<Listener>();
        f.Boot();
        // `Boot` ends with the level opened; this step runs the level's first frame, so the
        // listener has subscribed before a test raises anything.
        f.Driver.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up on each use, so after a reload it gives the new level's listener; keep a reference
    /// to ask the old one.
    /// </summary>
    Listener Heard => f.Runtime.FindObjectOfType<Listener>()!;

    [Fact]
    public void Level_IsFrozenFromItsFirstFrame_UntilTheRoundStarts()
    {
        Assert.Equal(5, f.Scenes.ActiveSceneIndex);
        Assert.Equal(0f, Heard.firstFrameTimeScale);
        double frozenAt = f.Runtime.Time.TimeAsDouble;
        long steps = f.Runtime.Time.FixedStepCount;
        // 120 frames at time scale 0 must move neither the clock nor the fixed step count.
        f.Driver.Run(120);
        Assert.Equal(frozenAt, f.Runtime.Time.TimeAsDouble);
        Assert.Equal(steps, f.Runtime.Time.FixedStepCount);
        Assert.Empty(f.Progressions());

        f.Events.StartRound();
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        Assert.Equal(["started"], Heard.heard);
        Assert.Equal([new Progression("Start", "Started Level: 4", null)], f.Progressions());
        f.Driver.Run(60);
        Assert.True(f.Runtime.Time.FixedStepCount > steps);
    }

    [Fact]
    public void Win_ReportsTheLevelJustPlayed_ListenersRunBeforeTheAdvance_AndTheNextLoadOpensTheNextLevel()
    {
        f.Events.StartRound();
        // Opened after `StartRound`, so only what `EndLevel` logs is in it.
        using var capture = f.Runtime.Log.Capture();
        f.Events.EndLevel(true);
        f.Driver.Step();

        Assert.Equal(["End of level and player win : True"], capture.Messages);
        Assert.Equal(["started", "won"], Heard.heard);
        // Listeners still read 4 while the file ends up with 5: the counter advances after they
        // have run.
        Assert.Equal([4], Heard.levelWhenWon);
        Assert.Equal(5, f.SavedLevel());
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        Assert.Equal(
            [new Progression("Start", "Started Level: 4", null), new Progression("Complete", "Completed Level: 4", "Won")],
            f.Progressions());

        // Counter 5 opens scene 6.
        LevelLoader.Of(f.Runtime)!.Load();
        f.Driver.Step();
        Assert.Equal(6, f.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Loss_KeepsTheCounter_SoTheSameLevelIsLoadedAgain()
    {
        // Held now because the reload below replaces the level and its listener.
        var played = Heard;
        f.Events.StartRound();
        f.Events.EndLevel(false);
        LevelLoader.Of(f.Runtime)!.Load();
        f.Driver.Step();
        Assert.Equal(["started", "lost"], played.heard);
        // The scene index is unchanged, so a different listener is the proof that the level was
        // built anew.
        Assert.NotSame(played, Heard);
        Assert.Equal(5, f.Scenes.ActiveSceneIndex);
        Assert.Equal(4, f.SavedLevel());
        Assert.Equal(new Progression("Complete", "Completed Level: 4", "Lost"), f.Progressions()[^1]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void EndLevel_OnlyTheFirstCallCounts(bool first, bool second)
    {
        f.Events.StartRound();
        using var capture = f.Runtime.Log.Capture();
        f.Events.EndLevel(first);
        // Comes in the same frame as the first call, before any step could have closed the round.
        f.Events.EndLevel(second);
        f.Driver.Step();

        Assert.Single(capture.Messages);
        Assert.Equal(["started", first ? "won" : "lost"], Heard.heard);
        // Two wins give 5, not 6, and a win after a loss leaves 4.
        Assert.Equal(first ? 5 : 4, f.SavedLevel());
        Assert.Single(f.Progressions(), p => p.Status == "Complete");
    }

    [Fact]
    public void EndLevel_BeforeTheRoundStarts_StillReportsAndRaises_AndTimeStaysFrozen()
    {
        f.Events.EndLevel(false);
        f.Driver.Run(30);
        Assert.Equal(["lost"], Heard.heard);
        Assert.Equal([new Progression("Complete", "Completed Level: 4", "Lost")], f.Progressions());
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
    }

    [Fact]
    public void FailingListener_IsLoggedAndSkipped_AndTheWinIsStillSaved()
    {
        // The throwing handler goes in front of the listener's. Invoking the combined delegate in
        // one go would stop at the exception, so this passes only if handlers are called one by
        // one.
        f.Events.OnPlayerWon = (Action)(() => throw new InvalidOperationException("panel broke")) + f.Events.OnPlayerWon;
        using var capture = f.Runtime.Log.Capture();
        f.Events.EndLevel(true);
        f.Driver.Step();
        Assert.Contains(capture.OfLevel(LogLevel.Error), l => l.Message.Contains("panel broke"));
        Assert.Equal(["won"], Heard.heard);
        Assert.Equal(5, f.SavedLevel());
    }

    [Fact]
    public void FreshInstall_FirstWinOpensTheSecondLevel()
    {
        // Without a stored counter the game acts as if it were 1: scene 2 opens, and a win stores
        // 2 and leads to scene 3.
        using var fresh = new LevelFlowFixture(sceneCount: 10);
        fresh.Boot();
        Assert.Equal(2, fresh.Scenes.ActiveSceneIndex);
        fresh.Driver.Step();
        fresh.Events.StartRound();
        fresh.Events.EndLevel(true);
        LevelLoader.Of(fresh.Runtime)!.Load();
        fresh.Driver.Step();
        Assert.Equal(3, fresh.Scenes.ActiveSceneIndex);
        Assert.Equal(2, fresh.SavedLevel());

        fresh.Driver.Step();
        fresh.Events.StartRound();
        Assert.Equal(
            [
                new Progression("Start", "Started Level: 1", null),
                new Progression("Complete", "Completed Level: 1", "Won"),
                new Progression("Start", "Started Level: 2", null),
            ],
            fresh.Progressions());
    }
}
