using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;
using static Fivefold.Content.Ui.UiKit;

namespace Fivefold.Content.Ui;

/// <summary>
/// The level's whole screen interface as one prefab: the canvas with the panel switcher, the UI
/// registry wired to it, and the start, HUD, win and lose panels. The HUD holds the joystick as its
/// first element, so the HUD's readouts and buttons lie above its touch area.
/// </summary>
public static partial class LevelUiPrefab
{
    public const string Name = "LevelUi";

    public static SceneObject Build(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject(Name, parent);
        root.AddComponent<UiRect>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        root.AddComponent<UiShortSideScaler>();
        var t = root.Transform;

        var start = BuildStart(t, out var startComponent, out var tapArea);
        var hud = BuildHud(t, out var hudComponent);
        var win = BuildWin(t, out var winComponent);
        var lose = BuildLose(t, out var loseComponent);
        tapArea.hud = hud.Transform;
        BuildPause(t, hud.Transform);

        var manager = root.AddComponent<UiManager>();
        manager.startPanel = start;
        manager.hudPanel = hud;
        manager.winPanel = win;
        manager.losePanel = lose;

        // On its own object: a second registry in the scene takes only this object with it.
        var registry = runtime.CreateObject("UIService", t).AddComponent<UIService>();
        registry.uiManager = manager;
        registry.uiPanelStart = startComponent;
        registry.uiPanelHud = hudComponent;
        registry.uiPanelLose = loseComponent;
        registry.uiPanelWin = winComponent;

        // Until the manager's first frame only the start panel shows, and the others wake when first opened.
        hud.SetActive(false);
        win.SetActive(false);
        lose.SetActive(false);
        return root;
    }

    static SceneObject Panel(Transform parent, string name) => Stretch(parent, name);

    static Vector2 V(float x, float y) => new(x, y);
}
