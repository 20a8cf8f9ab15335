using Fivefold.Engine.Tweening;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Interface;

public sealed class HudTests
{
    static PanelScene Started(LevelType levelType = LevelType.Runner)
    {
        var scene = new PanelScene(levelType);
        scene.Step();
        scene.Ui.uiPanelStart.OnStartBtnClicked();
        scene.Step();
        return scene;
    }

    [Fact]
    public void ProgressBar_TravelsAFifthPerSecond_AndLandsExactlyOnItsTarget()
    {
        var scene = Started();
        var hud = scene.Hud;
        Assert.Equal(0f, hud.progressImg.FillAmount);

        for (int i = 0; i < 50; i++)
        {
            hud.UpdateProgressBar(0.5f);
            scene.Step();
        }
        Assert.Equal(0.2f, hud.progressImg.FillAmount, 3);

        for (int i = 0; i < 150; i++)
        {
            hud.UpdateProgressBar(0.5f);
            scene.Step();
        }
        Assert.Equal(0.5f, hud.progressImg.FillAmount);

        for (int i = 0; i < 25; i++)
        {
            hud.UpdateProgressBar(0f);
            scene.Step();
        }
        Assert.Equal(0.4f, hud.progressImg.FillAmount, 3);
    }

    [Fact]
    public void WhileTimeIsFrozen_TheProgressBarStandsStill_AndTheHealthBarFollowsAtOnce()
    {
        var scene = Started();
        var hud = scene.Hud;
        scene.Runtime.Time.TimeScale = 0f;
        scene.Step();

        for (int i = 0; i < 30; i++)
        {
            hud.UpdateProgressBar(1f);
            hud.UpdateHealthBar(i < 29 ? 1f : 0.4f);
            scene.Step();
        }

        Assert.Equal(0f, hud.progressImg.FillAmount);
        Assert.Equal(0.4f, hud.healthBarImg.FillAmount);
    }

    [Fact]
    public void TwoRingsInQuickSuccession_CountTwo_TheSecondPunchReplacesTheFirst_AndTheCounterSettles()
    {
        var scene = Started();
        var hud = scene.Hud;
        var counter = hud.collectableTmp.Transform;

        hud.AddToCollectables();
        scene.StepSeconds(0.1f);
        var swollen = counter.LocalScale;
        Assert.True(MathF.Abs(swollen.X - 1f) > 0.01f, $"the first punch moves the counter's scale ({swollen.X})");

        hud.AddToCollectables();
        Assert.Equal("2", hud.collectableTmp.Text);
        Assert.Equal(2, hud.currentCollectableCount);
        // The first punch is gone, and the second one settles back to the scale it started from.
        scene.StepSeconds(0.6f);
        Assert.False(Tween.IsTweening(counter.SceneObject));
        Assert.Equal(swollen.X, counter.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(LevelType.Runner, "Reach finish line", "Drag to move", "You must reach finish line", true)]
    [InlineData(LevelType.Action, "Kill all enemies", "Kill all enemies", "You must kill all enemies", false)]
    public void Texts_FollowTheLevelType(LevelType levelType, string objective, string tutorial, string lose, bool finishLine)
    {
        var scene = new PanelScene(levelType);
        // The start panel fills its hint one frame after its own first frame.
        scene.Step();
        scene.Step();
        Assert.Equal(tutorial, scene.Ui.uiPanelStart.tutorialText.Text);

        scene.Ui.uiPanelStart.OnStartBtnClicked();
        scene.Step();
        Assert.Equal(objective, scene.Hud.objectiveTmp.Text);
        Assert.Equal(finishLine, scene.Hud.finishLineImg.SceneObject.ActiveSelf);

        scene.Events.EndLevel(false);
        scene.StepSeconds(1.1f);
        Assert.Equal(lose, scene.Ui.uiPanelLose.loseMessage.Text);
    }

    [Fact]
    public void WinCounts_AreReadWhenThePanelOpens_NotWhenTheLevelEnds()
    {
        var scene = Started();
        scene.Events.EndLevel(true);
        scene.LevelManager.GetRingsCollectedReport();
        scene.StepSeconds(0.5f);
        scene.LevelManager.GetRingsCollectedReport();
        scene.StepSeconds(0.6f);

        var win = scene.Ui.uiPanelWin;
        Assert.Equal(["WinPanel"], scene.Shown());
        Assert.Equal("2x", win.ringsCollectedCountTmp.Text);
        Assert.Equal("0x", win.handsKilledCountTmp.Text);
        Assert.Equal("0x", win.robotsKilledCountTmp.Text);
    }
}
