using System.Collections;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Interface;

/// <summary>The start panel: shows the level's one-line hint and starts the round on the start action.</summary>
public sealed class UiPanel_Start : Component
{
    public UiText tutorialText = null!;

    protected override void Start() => StartRoutine(FillTutorialText());

    /// <summary>Starts the round and shows the HUD; the tap area calls it, and the level data may bind buttons to it.</summary>
    public void OnStartBtnClicked()
    {
        var flow = GameFlowService.Of(Runtime);
        if (flow == null || flow.gameEvents == null) BrisvaneLogs.GameFlowMissing(Log);
        else flow.gameEvents.StartRound();
        var ui = UIService.Of(Runtime);
        ui?.uiManager.ChangeToPanel(UiManager.PanelScreen.Hud);
    }

    // A frame later, so the level manager has taken its own first frame.
    IEnumerator FillTutorialText()
    {
        yield return null;
        var levelManager = GameFlowService.Of(Runtime)?.levelManager;
        if (levelManager != null && tutorialText != null) tutorialText.Text = levelManager.GetTutorialText();
    }
}
