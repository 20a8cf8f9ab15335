using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Interface;

/// <summary>
/// The screen area that starts the round at the first press. It then moves behind the HUD's other
/// elements and gives up its role, so later presses reach what lies above it.
/// </summary>
public sealed class UiTapToStart : Component, IPointerDownHandler
{
    public Transform hud = null!;

    bool tapped;

    public void OnPointerDown(PointerEventData e)
    {
        // The component goes at the end of the frame; a second press before then must not start again.
        if (tapped || !IsActiveAndEnabled) return;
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
