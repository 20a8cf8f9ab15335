using System.Globalization;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Interface;

/// <summary>The win panel: the level's counts, read each time it opens, and the button to the next level.</summary>
public sealed class UiPanel_Win : Component
{
    public UiButton continueBtn = null!;
    public UiText ringsCollectedCountTmp = null!;
    public UiText handsKilledCountTmp = null!;
    public UiText robotsKilledCountTmp = null!;
    /// <summary>The round's time, rings and kills on one line.</summary>
    public UiText? resultsTmp;

    // Created inactive, the panel is enabled when it opens, and that is when the counts are read.
    protected override void OnEnable()
    {
        var levelManager = GameFlowService.Of(Runtime)?.levelManager;
        if (levelManager == null) return;
        if (ringsCollectedCountTmp != null) ringsCollectedCountTmp.Text = levelManager.GetCollectedRingsCount();
        if (handsKilledCountTmp != null) handsKilledCountTmp.Text = levelManager.GetHandsKilledCount();
        if (robotsKilledCountTmp != null) robotsKilledCountTmp.Text = levelManager.GetRobotsKilledCount();
        if (resultsTmp != null) resultsTmp.Text = ResultsLine(GameFlowService.Of(Runtime)?.gameEvents?.RoundTime ?? 0f, levelManager.Results);
    }

    /// <summary>"TIME 0:42.3 · RINGS 3 · KILLS 2".</summary>
    public static string ResultsLine(float seconds, (int rings, int kills) results) =>
        string.Create(CultureInfo.InvariantCulture, $"TIME {LevelProgress.FormatTime(seconds)} \u00b7 RINGS {results.rings} \u00b7 KILLS {results.kills}");

    protected override void Start()
    {
        if (continueBtn != null) continueBtn.OnClick += LoadNext;
    }

    protected override void OnDestroy()
    {
        if (continueBtn != null) continueBtn.OnClick -= LoadNext;
    }

    // After a win the counter has already moved on, so this opens the next level.
    void LoadNext() => LevelLoader.Of(Runtime)?.Load();
}
