/*
 * Opens and closes the pause menu by key, gamepad and button, and checks the time scale, the focus
 * and the panels beneath. The helpers press and release over stepped frames, and StartRound brings
 * the scene into play first. Several tests pause over another panel or during a delay, to show
 * that the menu takes the input while it is open and that resuming restores the earlier state.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Interface;

public sealed class PauseMenuTests
{
    public enum PauseInput { Escape, P, GamepadStart, HudButton }

    /// <summary>
    /// xUnit creates the class anew for each test case, so no pause state or time scale carries
    /// over.
    /// </summary>
    readonly PanelScene s = new();

    UiPauseMenu Menu => UiPauseMenu.Of(s.Runtime)!;

    /// <summary>
    /// Ends with the input released and a frame stepped, so the same call can be made again to
    /// resume. The HUD button is clicked directly and needs one frame.
    /// </summary>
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

    /// <summary>
    /// Down for one frame and up for one, which makes two calls in a row two separate presses.
    /// </summary>
    void PressKey(Key key)
    {
        s.Pointer.SetKey(key, true);
        s.Step();
        s.Pointer.SetKey(key, false);
        s.Step();
    }

    /// <summary>
    /// The first step comes before the key so that the start panel is up to receive Enter. The
    /// check on the time scale stops a test early if the round did not begin.
    /// </summary>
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
        // Fifty frames at scale 0 must leave the clock exactly where it was, hence no tolerance in
        // the comparison.
        double frozenAt = s.Runtime.Time.TimeAsDouble;
        s.StepSeconds(1f);
        Assert.Equal(frozenAt, s.Runtime.Time.TimeAsDouble);

        // Keys and the gamepad toggle the menu, while the HUD button only opens it, so that row
        // resumes through the menu's own button.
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
        s.Pointer.SetKey(Key.Space, true);
        s.Step();
        s.Pointer.SetKey(Key.Space, false);
        s.Step();
        Assert.Equal(["StartPanel"], s.Shown());
        Assert.False(s.Events.RoundStarted);

        // Enter presses the focused RESUME, and only that.
        PressKey(Key.Enter);
        Assert.False(Menu.IsPaused);
        Assert.False(s.Events.RoundStarted);
        // Resuming puts back the scale found at the pause, which is 0 under the start panel, and
        // not a fixed 1.
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
        Assert.Equal(["StartPanel"], s.Shown());

        // With the menu gone, the same key reaches the start panel.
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
        // About 0.4 s of the one-second delay is used up here. The 3 s of pause must not count,
        // and the 1 s after resuming covers the 0.6 s left.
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

        // Escape steps back one level at a time: the first press leaves the settings page, the
        // next closes the menu.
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
        // Checked without a step, so the click itself must both resume and request the quit.
        Assert.True(s.Runtime.QuitRequested);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void PausedOverTheLosePanel_EnterPressesResume_NotTryAgain()
    {
        StartRound();
        s.Events.EndLevel(false);
        s.StepSeconds(1.2f);
        Assert.Equal(["LosePanel"], s.Shown());
        int clicks = 0;
        s.Ui.uiPanelLose.tryAgainBtn.OnClick += () => clicks++;
        PressKey(Key.Escape);
        // Down to the menu's last button and back: the keys move the menu's focus, not the panel's.
        for (int i = 0; i < 6; i++) PressKey(Key.DownArrow);
        Assert.Same(Menu.quitBtn, Nav(Menu.pausePanel).Focused);
        for (int i = 0; i < 6; i++) PressKey(Key.UpArrow);
        Assert.Same(Menu.resumeBtn, Nav(Menu.pausePanel).Focused);
        PressKey(Key.Enter);
        Assert.False(Menu.IsPaused);
        Assert.Equal(0, clicks);

        // The lose panel gets Enter again only now, and the click count proves that its button
        // still works after the pause.
        PressKey(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheSettingsPage_TakesTheFocus_ItsSliderMovesByLeftAndRight_AndBackReturnsToTheMenu()
    {
        // Settings kept in memory, where the page reads them back from.
        var path = Path.Combine(Path.GetTempPath(), $"fivefold-settings-{Guid.NewGuid():N}", "settings.txt");
        // Added before StartRound steps the first frame. The random folder name keeps runs from
        // sharing a path.
        s.Runtime.AddSystem(new Engine.Storage.PersistentStore(new Engine.Storage.KeyValueStore(path), saves: false));
        StartRound();
        PressKey(Key.Escape);
        var nav = Nav(Menu.pausePanel);
        // RESUME, RESTART LEVEL, LEVEL SELECT, SETTINGS.
        for (int i = 0; i < 3; i++) PressKey(Key.DownArrow);
        Assert.Same(Menu.settingsBtn, nav.Focused);
        PressKey(Key.Enter);
        Assert.True(Menu.InSettings);
        Assert.Same(Menu.volumeSlider, nav.Focused);
        float volume = Menu.volumeSlider.Value;
        PressKey(Key.LeftArrow);
        // The expected value stops at 0: a volume of 0.8 with a step of 0.1 gives 0.7, and 0.05
        // would give 0.
        Assert.Equal(MathF.Max(0f, volume - nav.sliderStep), Menu.volumeSlider.Value, 0.001f);
        Assert.StartsWith("VOLUME ", Menu.volumeText.Text);
        // The label shows a whole percentage, so a slider at 0.7 must read 70.
        Assert.Contains(((int)MathF.Round(Menu.volumeSlider.Value * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.volumeText.Text);

        for (int i = 0; i < 8; i++) PressKey(Key.DownArrow);
        Assert.Same(Menu.backBtn, nav.Focused);
        PressKey(Key.Enter);
        Assert.False(Menu.InSettings);
        Assert.True(Menu.IsPaused);
        // Leaving the settings page puts the focus on the first button, not back on SETTINGS.
        Assert.Same(Menu.resumeBtn, nav.Focused);
    }

    [Fact]
    public void ResumingByTheGamepadsSouthButton_IsNoJumpWhenTheButtonIsLetGo()
    {
        StartRound();
        int jumps = 0;
        // Stands in for the jump: a finger's release counts unless the menu claims that finger.
        s.Runtime.GetSystem<Engine.Input.InputSystem>()!.OnFingerUp += f => { if (Menu.Holds(f)) return; jumps++; };
        PressKey(Key.Escape);
        s.Pointer.SetGamepad(Vector2.Zero, true);
        // The menu closes while the button is still down, so the release arrives during play.
        // Holds must still claim that finger then, or the release would count as a jump.
        s.Step(3);
        Assert.False(Menu.IsPaused);
        s.Pointer.SetGamepad(Vector2.Zero, false);
        s.Step();
        Assert.Equal(0, jumps);

        // A press that starts after the menu closed is the player's again.
        s.Pointer.SetGamepad(Vector2.Zero, true);
        s.Step(2);
        s.Pointer.SetGamepad(Vector2.Zero, false);
        s.Step();
        Assert.Equal(1, jumps);
    }

    static Engine.Ui.UiFocusNavigator Nav(Engine.Scene.SceneObject panel) => panel.GetComponent<Engine.Ui.UiFocusNavigator>()!;
}
