using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Interface;

/// <summary>
/// The screen area that starts the round at the first press, or at the first press of Space, Enter
/// or the gamepad's south button. It then moves behind the HUD's other elements and gives up its
/// role, so later presses reach what lies above it.
/// </summary>
public sealed class UiTapToStart : FingerDownListener, IPointerDownHandler
{
    public Transform hud = null!;

    bool tapped;

    protected override void Update()
    {
        if (Input != null && Input.GetKeyDown(Key.Enter)) Tap();
    }

    public void OnPointerDown(PointerEventData e) => Tap();

    // Space and the pad's south button stand in for a finger; a real finger reaches the area as a pointer press.
    protected override void OnFingerDown(Finger finger)
    {
        if (finger.FromKey) Tap();
    }

    void Tap()
    {
        // The component goes at the end of the frame; a second press before then must not start again.
        if (tapped || !IsActiveAndEnabled) return;
        // Under the pause menu the round waits for the menu to close.
        var pause = UiPauseMenu.Of(Runtime);
        if (pause != null && (pause.IsPaused || pause.ResumedThisFrame)) return;
        tapped = true;
        UIService.Of(Runtime)?.uiPanelStart.OnStartBtnClicked();
        if (hud != null)
        {
            Transform.SetParent(hud, true);
            Transform.SetAsFirstSibling();
        }
        Runtime.Destroy(this);
    }
}
