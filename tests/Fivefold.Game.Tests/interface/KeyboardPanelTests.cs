/*
 * Presses Space, Enter and the gamepad's south button through synthetic input and counts the round
 * starts and button clicks that follow. Each test builds its own PanelScene, sets a held state on
 * its Pointer and steps frames before it looks at the result. The last test steers by key or stick
 * instead and watches the drag hint.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Game.Interface;

namespace Fivefold.Game.Tests.Interface;

/// <summary>The start panel and the end panels' buttons answer the keyboard and the gamepad as well as the pointer.</summary>
public sealed class KeyboardPanelTests
{
    public enum Press { Space, Enter, GamepadSouth }

    /// <summary>
    /// Changes only the held state and steps no frame, so the caller decides how long a press
    /// lasts. The south button goes with a centred stick, which keeps the press from counting as a
    /// steer.
    /// </summary>
    static void Hold(PanelScene scene, Press press, bool down)
    {
        switch (press)
        {
            case Press.Space: scene.Pointer.SetKey(Key.Space, down); break;
            case Press.Enter: scene.Pointer.SetKey(Key.Enter, down); break;
            case Press.GamepadSouth: scene.Pointer.SetGamepad(Vector2.Zero, down); break;
        }
    }

    [Theory]
    [InlineData(Press.Space)]
    [InlineData(Press.Enter)]
    [InlineData(Press.GamepadSouth)]
    public void AHeldKeyOrButton_StartsTheRoundOnce(Press press)
    {
        var scene = new PanelScene();
        int started = 0;
        scene.Events.OnGameStarted += () => started++;
        scene.Step();

        Hold(scene, press, true);
        // Ten frames of holding, then a release and a second press, must give one start in total.
        scene.Step(10);
        Hold(scene, press, false);
        scene.Step();
        Hold(scene, press, true);
        scene.Step();

        Assert.Equal(1, started);
        Assert.Equal(["HudPanel"], scene.Shown());
    }

    [Theory]
    [InlineData(true, Press.Enter)]
    [InlineData(true, Press.GamepadSouth)]
    [InlineData(false, Press.Enter)]
    [InlineData(false, Press.GamepadSouth)]
    public void EnterOrTheSouthButton_PressesTheEndPanelsButton_OnlyWhileThatPanelShows(bool win, Press press)
    {
        var scene = new PanelScene();
        scene.Step();
        scene.Ui.uiPanelStart.OnStartBtnClicked();
        var button = win ? scene.Ui.uiPanelWin.continueBtn : scene.Ui.uiPanelLose.tryAgainBtn;
        int clicks = 0;
        button.OnClick += () => clicks++;
        scene.Step();

        // On the HUD the same press is the jump, not the button.
        Hold(scene, press, true);
        scene.Step();
        Hold(scene, press, false);
        scene.Step();
        Assert.Equal(0, clicks);

        scene.Events.EndLevel(win);
        // 1.2 s is 60 frames, past the one-second delay a Runner level has before its end panel.
        scene.StepSeconds(1.2f);
        Assert.Equal([win ? "WinPanel" : "LosePanel"], scene.Shown());
        Hold(scene, press, true);
        scene.Step(5);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(Key.W, 0f, 0f)]
    [InlineData(Key.LeftArrow, 0f, 0f)]
    [InlineData(null, 0.7f, 0f)]
    [InlineData(null, 0f, -0.9f)]
    public void TheDragHint_GoesAtTheFirstSteerByKeysOrGamepad(Key? key, float stickX, float stickY)
    {
        var scene = new PanelScene();
        scene.Step();
        scene.Pointer.SetKey(Key.Space, true);
        scene.Step();
        // The start key is let go before the steering part, so the hint's end can only come from
        // the input set below.
        scene.Pointer.SetKey(Key.Space, false);
        scene.Step();
        var hint = scene.Runtime.FindObjectOfType<UITutorial>(includeInactive: true)!;
        Assert.True(hint.SceneObject.ActiveInHierarchy);
        // A stick resting inside its dead zone is no steer.
        scene.Pointer.SetGamepad(new Vector2(0.1f, 0.05f), false);
        scene.Step(3);
        Assert.True(hint.SceneObject.ActiveInHierarchy);

        // A null key marks the rows that steer by stick.
        if (key != null) scene.Pointer.SetKey(key.Value, true);
        else scene.Pointer.SetGamepad(new Vector2(stickX, stickY), false);
        scene.Step(2);

        Assert.False(hint.SceneObject.ActiveSelf);
    }
}
