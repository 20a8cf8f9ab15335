/*
 * Follows which panel shows as a round starts and ends, and how the time scale holds back the end
 * panels. The tests call the start action and EndLevel directly, then step to just before and just
 * after the moment a panel is due. Two further tests capture the log to check a scene without the
 * game flow and one with two panels on the same object.
 */
using Fivefold.Engine.Logging;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Interface;

public sealed class PanelSequenceTests
{
    [Fact]
    public void StartPanel_AloneBeforeTheRound_ThenTheHudAtOnceOnTheStartAction()
    {
        var scene = new PanelScene();
        scene.Step();
        Assert.Equal(["StartPanel"], scene.Shown());
        Assert.Equal(0f, scene.Runtime.Time.TimeScale);

        scene.Ui.uiPanelStart.OnStartBtnClicked();

        // No frame is stepped after the start action: panel and time scale must change within the
        // call.
        Assert.Equal(["HudPanel"], scene.Shown());
        Assert.Equal(1f, scene.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(LevelType.Runner, true, "WinPanel", 1f)]
    [InlineData(LevelType.Action, true, "WinPanel", 5f)]
    [InlineData(LevelType.Runner, false, "LosePanel", 1f)]
    [InlineData(LevelType.Action, false, "LosePanel", 1f)]
    public void EndPanel_OpensAfterItsDelay_OfScaledTime(LevelType levelType, bool win, string panel, float delay)
    {
        var scene = new PanelScene(levelType);
        scene.Step();
        scene.Ui.uiPanelStart.OnStartBtnClicked();
        scene.Step();

        scene.Events.EndLevel(win);
        // For a delay of 1 s this runs 45 frames, and the 7 below make 52, or 1.04 s. The two
        // frames of margin absorb rounding at the edge.
        scene.StepSeconds(delay - 0.1f);
        Assert.Equal(["HudPanel"], scene.Shown());
        scene.StepSeconds(0.14f);
        Assert.Equal([panel], scene.Shown());
    }

    [Theory]
    [InlineData(true, "WinPanel")]
    [InlineData(false, "LosePanel")]
    public void EndPanel_WaitsWhileTimeIsFrozen_AndOpensOneSecondAfterTheRoundStarts(bool win, string panel)
    {
        var scene = new PanelScene();
        scene.Step();
        scene.Events.EndLevel(win);
        // The time scale is 0 under the start panel, so these 500 frames use up none of the delay.
        scene.StepSeconds(10f);
        Assert.Equal(["StartPanel"], scene.Shown());

        scene.Ui.uiPanelStart.OnStartBtnClicked();
        scene.StepSeconds(0.9f);
        Assert.Equal(["HudPanel"], scene.Shown());
        scene.StepSeconds(0.14f);
        Assert.Equal([panel], scene.Shown());
    }

    [Fact]
    public void PendingChange_IsNotCancelled_AndOverridesALaterImmediateOne()
    {
        var scene = new PanelScene();
        scene.Step();
        scene.Ui.uiPanelStart.OnStartBtnClicked();
        scene.Events.EndLevel(false);
        // The HUD is asked for while the lose panel is still pending; the pending change must win
        // once its second is over.
        scene.Manager.ChangeToPanel(UiManager.PanelScreen.Hud);
        scene.StepSeconds(1.04f);
        Assert.Equal(["LosePanel"], scene.Shown());
    }

    [Fact]
    public void WithoutGameFlow_TheMissingServiceIsLogged_TheStartActionStillShowsTheHud()
    {
        var scene = new PanelScene(withGameFlow: false);
        // Capture starts after the scene is built, so the count of two below covers the first step
        // and the start action only.
        using var log = scene.Runtime.Log.Capture();
        scene.Step();
        Assert.Equal(["StartPanel"], scene.Shown());

        scene.Ui.uiPanelStart.OnStartBtnClicked();

        Assert.Equal(["HudPanel"], scene.Shown());
        Assert.Equal(2, log.Messages.Count(m => m.Contains("Game flow service is missing", StringComparison.Ordinal)));
    }

    [Fact]
    public void TwoPanelsOnOneObject_AreRefusedWithAnError_AndNothingIsSwitched()
    {
        var scene = new PanelScene();
        using var log = scene.Runtime.Log.Capture();
        // Set before the first step, since the error is expected from that step.
        scene.Manager.winPanel = scene.Manager.losePanel;
        scene.Step();

        Assert.Contains(log.OfLevel(LogLevel.Error), l => l.Message.Contains("four distinct objects", StringComparison.Ordinal));
        scene.Manager.ChangeToPanel(UiManager.PanelScreen.Hud);
        Assert.Equal(["StartPanel"], scene.Shown());
    }
}
