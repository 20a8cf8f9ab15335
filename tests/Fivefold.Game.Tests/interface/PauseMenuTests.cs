using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Interface;

public sealed class PauseMenuTests
{
    public enum PauseInput { Escape, P, GamepadStart, HudButton }

    readonly PanelScene s = new();

    UiPauseMenu Menu => UiPauseMenu.Of(s.Runtime)!;

    void Press(PauseInput how)
    {
        switch (how)
        {
            case PauseInput.Escape: PressKey(Key.Escape); break;
            case PauseInput.P: PressKey(Key.P); break;
            case PauseInput.GamepadStart:
                s.Pointer.SetGamepadStart(true);
                s.Step();
                s.Pointer.SetGamepadStart(false);
                s.Step();
                break;
            case PauseInput.HudButton: Menu.pauseBtn!.Click(); s.Step(); break;
        }
    }

    void PressKey(Key key)
    {
        s.Pointer.SetKey(key, true);
        s.Step();
        s.Pointer.SetKey(key, false);
        s.Step();
    }

    void StartRound()
    {
        s.Step();
        PressKey(Key.Enter);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(PauseInput.Escape)]
    [InlineData(PauseInput.P)]
    [InlineData(PauseInput.GamepadStart)]
    [InlineData(PauseInput.HudButton)]
    public void Pausing_StopsTime_AndResumingPutsThePlayingScaleBack(PauseInput how)
    {
        StartRound();
        Press(how);
        Assert.True(Menu.IsPaused);
        Assert.True(Menu.pausePanel.ActiveSelf);
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
        double frozenAt = s.Runtime.Time.TimeAsDouble;
        s.StepSeconds(1f);
        Assert.Equal(frozenAt, s.Runtime.Time.TimeAsDouble);

        if (how == PauseInput.HudButton) { Menu.resumeBtn.Click(); s.Step(); }
        else Press(how);
        Assert.False(Menu.IsPaused);
        Assert.False(Menu.pausePanel.ActiveSelf);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void PausedUnderTheStartPanel_StartKeysWait_AndTheLevelResumesFrozen()
    {
        s.Step(2);
        PressKey(Key.Escape);
        PressKey(Key.Enter);
        s.Pointer.SetKey(Key.Space, true);
        s.Step();
        s.Pointer.SetKey(Key.Space, false);
        s.Step();
        Assert.Equal(["StartPanel"], s.Shown());
        Assert.False(s.Events.RoundStarted);

        Menu.Resume();
        s.Step();
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
        Assert.Equal(["StartPanel"], s.Shown());

        PressKey(Key.Enter);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
        Assert.Equal(["HudPanel"], s.Shown());
    }

    [Fact]
    public void PauseDuringTheWinPanelsDelay_HoldsThePanel_AndResumingStillOpensIt()
    {
        StartRound();
        s.StepSeconds(0.5f);
        s.Events.EndLevel(true);
        s.StepSeconds(0.4f);
        PressKey(Key.P);
        s.StepSeconds(3f);
        Assert.Equal(["HudPanel"], s.Shown());

        PressKey(Key.P);
        s.StepSeconds(1f);
        Assert.Equal(["WinPanel"], s.Shown());
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void EscapeOnTheSettingsPage_GoesBackToTheMenu_ThenResumes()
    {
        StartRound();
        PressKey(Key.Escape);
        Menu.settingsBtn.Click();
        s.Step();
        Assert.True(Menu.InSettings);
        Assert.False(Menu.menuPage.ActiveSelf);

        PressKey(Key.Escape);
        Assert.True(Menu.IsPaused);
        Assert.True(Menu.menuPage.ActiveSelf);
        Assert.False(Menu.settingsPage.ActiveSelf);

        PressKey(Key.Escape);
        Assert.False(Menu.IsPaused);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void PauseMenu_KeepsPressesFromThePanelsUnderIt()
    {
        StartRound();
        PressKey(Key.Escape);
        // The HUD's back button lies under the menu's dimming layer.
        s.Tap(new Vector2(58f, 720f - 60f));
        Assert.True(Menu.IsPaused);
        Assert.Equal(["HudPanel"], s.Shown());
    }

    [Fact]
    public void Quit_ResumesAndAsksTheFrontEndToClose()
    {
        StartRound();
        PressKey(Key.Escape);
        Menu.quitBtn.Click();
        Assert.True(s.Runtime.QuitRequested);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void PausedOverTheLosePanel_EnterDoesNotPressTryAgain()
    {
        StartRound();
        s.Events.EndLevel(false);
        s.StepSeconds(1.2f);
        Assert.Equal(["LosePanel"], s.Shown());
        int clicks = 0;
        s.Ui.uiPanelLose.tryAgainBtn.OnClick += () => clicks++;
        PressKey(Key.Escape);
        PressKey(Key.Enter);
        Assert.Equal(0, clicks);

        PressKey(Key.Escape);
        PressKey(Key.Enter);
        Assert.Equal(1, clicks);
    }
}
