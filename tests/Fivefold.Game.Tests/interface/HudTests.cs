/*
 * Checks the HUD's bars, ring counter and texts, and the texts of the start, win and lose panels,
 * in a PanelScene. Most tests begin from Started, which clicks through the start panel, and then
 * call the HUD and step frames by turns. Bars are fed their target anew before each frame, as the
 * progress bar only moves a little way per call.
 */
using System.Numerics;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Interface;

public sealed class HudTests
{
    /// <summary>
    /// One frame runs before the click and one after it, so a test begins with the level started.
    /// </summary>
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

        // 50 frames bring the bar to 0.2, which is 0.004 a frame.
        for (int i = 0; i < 50; i++)
        {
            hud.UpdateProgressBar(0.5f);
            scene.Step();
        }
        Assert.Equal(0.2f, hud.progressImg.FillAmount, 3);

        // The missing 0.3 takes 75 frames; the other 75 show that the bar stops on the target
        // without swinging round it, hence the exact comparison.
        for (int i = 0; i < 150; i++)
        {
            hud.UpdateProgressBar(0.5f);
            scene.Step();
        }
        Assert.Equal(0.5f, hud.progressImg.FillAmount);

        // 25 × 0.004 = 0.1 downward: the bar falls at the speed it rises.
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
            // Only the last of the 30 calls asks for 0.4, so the health bar has a single frozen
            // frame in which to follow.
            hud.UpdateHealthBar(i < 29 ? 1f : 0.4f);
            scene.Step();
        }

        Assert.Equal(0f, hud.progressImg.FillAmount);
        Assert.Equal(0.4f, hud.healthBarImg.FillAmount);
    }

    /// <summary>
    /// The gaps of 3, 5, 7 and 12 frames let the next punch come at different moments of the one
    /// before. The last row rests at 0.8, which a punch that assumed a rest scale of 1 would not
    /// return to.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 1f)]
    [InlineData(5, 3, 1f)]
    [InlineData(5, 7, 1f)]
    [InlineData(5, 12, 0.8f)]
    public void RingsInQuickSuccession_Count_EachPunchStartsFromRest_AndTheCounterSettlesThere(int rings, int framesApart, float restScale)
    {
        var scene = Started();
        var hud = scene.Hud;
        var counter = hud.collectableTmp.Transform;
        counter.LocalScale = new Vector3(restScale);
        float largest = 0f, smallest = float.MaxValue;

        for (int i = 0; i < rings; i++)
        {
            hud.AddToCollectables();
            for (int f = 0; f < framesApart; f++)
            {
                scene.Step();
                largest = MathF.Max(largest, counter.LocalScale.X);
                smallest = MathF.Min(smallest, counter.LocalScale.X);
            }
        }
        Assert.Equal(rings.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.collectableTmp.Text);
        Assert.Equal(rings, hud.currentCollectableCount);
        // Without this lower limit, a counter that never moved would pass the range checks below.
        Assert.True(largest > restScale * 1.05f, $"the punches swell the counter ({largest})");
        // A punch swells toward 1.2 of the rest size and dips a little past it on the way back, never more.
        Assert.InRange(largest, restScale, restScale * 1.2f + 1e-4f);
        Assert.InRange(smallest, restScale * 0.8f, restScale);

        scene.StepSeconds(0.6f);
        Assert.False(Tween.IsTweening(counter.SceneObject));
        Assert.Equal(restScale, counter.LocalScale.X, 4);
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

        // The panel opens only some time after the level ends, so its text is read after 1.1 s.
        scene.Events.EndLevel(false);
        scene.StepSeconds(1.1f);
        Assert.Equal(lose, scene.Ui.uiPanelLose.loseMessage.Text);
    }

    [Fact]
    public void WinCounts_AreReadWhenThePanelOpens_NotWhenTheLevelEnds()
    {
        var scene = Started();
        scene.Events.EndLevel(true);
        // One ring is reported right after the end and another half a second later; "2x" means
        // both came in before the panel took its counts.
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
