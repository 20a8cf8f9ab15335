using System.Collections;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Game.Interface;

/// <summary>
/// Shows exactly one of the level's four full-screen panels: the start panel first, the HUD once the
/// round starts, and the win or lose panel a little after the round ends.
/// It starts before the panels, so the start panel's own first frame comes after it was switched on.
/// </summary>
[ExecutionOrder(-10)]
public sealed class UiManager : LoggedComponent
{
    public enum PanelScreen { Start = 0, Hud = 1, Lose = 2, Win = 3 }

    public SceneObject hudPanel = null!;
    public SceneObject startPanel = null!;
    public SceneObject winPanel = null!;
    public SceneObject losePanel = null!;

    Map<PanelScreen, SceneObject> panelObjectMap = new();
    SceneObject?[] allPanels = [];
    bool panelsReady;
    GameEvents? events;
    Action? onLost, onWon;

    protected override void Awake() => Initialize();

    protected override void Start()
    {
        Initialize();
        var flow = GameFlowService.Of(Runtime);
        if (flow == null || flow.gameEvents == null) BrisvaneLogs.GameFlowMissing(Log);
        else
        {
            events = flow.gameEvents;
            onLost = ShowLose;
            onWon = ShowWin;
            events.OnPlayerLost += onLost;
            events.OnPlayerWon += onWon;
        }
        ChangeToPanel(PanelScreen.Start);
    }

    protected override void OnDestroy()
    {
        if (events == null) return;
        events.OnPlayerLost -= onLost;
        events.OnPlayerWon -= onWon;
    }

    /// <summary>
    /// Shows the panel of <paramref name="panelScreen"/> and hides the other three, at once or once
    /// <paramref name="delay"/> has passed in scaled time. A pending change is never cancelled.
    /// </summary>
    public void ChangeToPanel(PanelScreen panelScreen, Wait? delay = null)
    {
        if (!panelsReady) return;
        var panel = panelObjectMap.Forward[panelScreen];
        if (delay == null) Show(panel);
        else StartRoutine(OpenPanelWithDelay(panel, delay));
    }

    void Initialize()
    {
        allPanels = [startPanel, hudPanel, winPanel, losePanel];
        panelObjectMap = new Map<PanelScreen, SceneObject>();
        panelsReady = false;
        // At creation from code the fields may not be set yet; the second pass before the first frame counts.
        if (startPanel == null || hudPanel == null || winPanel == null || losePanel == null) return;
        try
        {
            panelObjectMap.Add(PanelScreen.Start, startPanel);
            panelObjectMap.Add(PanelScreen.Hud, hudPanel);
            panelObjectMap.Add(PanelScreen.Lose, losePanel);
            panelObjectMap.Add(PanelScreen.Win, winPanel);
            panelsReady = true;
        }
        catch (ArgumentException)
        {
            Log.Error($"The panels of '{Name}' must be four distinct objects; no panel is switched.");
        }
    }

    void ShowLose() => ChangeToPanel(PanelScreen.Lose, Delays.OneSecond);

    void ShowWin()
    {
        var levelManager = GameFlowService.Of(Runtime)?.levelManager;
        bool action = levelManager != null && levelManager.levelType == LevelType.Action;
        ChangeToPanel(PanelScreen.Win, action ? Delays.FiveSecond : Delays.OneSecond);
    }

    IEnumerator OpenPanelWithDelay(SceneObject panel, Wait delay)
    {
        yield return delay;
        Show(panel);
    }

    void Show(SceneObject panel)
    {
        for (int i = 0; i < allPanels.Length; i++) allPanels[i]?.SetActive(false);
        panel.SetActive(true);
    }
}
