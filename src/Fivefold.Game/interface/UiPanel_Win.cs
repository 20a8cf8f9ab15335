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

    // Created inactive, the panel is enabled when it opens, and that is when the counts are read.
    protected override void OnEnable()
    {
        var levelManager = GameFlowService.Of(Runtime)?.levelManager;
        if (levelManager == null) return;
        if (ringsCollectedCountTmp != null) ringsCollectedCountTmp.Text = levelManager.GetCollectedRingsCount();
        if (handsKilledCountTmp != null) handsKilledCountTmp.Text = levelManager.GetHandsKilledCount();
        if (robotsKilledCountTmp != null) robotsKilledCountTmp.Text = levelManager.GetRobotsKilledCount();
    }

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
