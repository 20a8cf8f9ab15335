/*
 * Builds a runtime with the screen prefab and lets tests drive it frame by frame. The constructor
 * sets the screen size and the input backend, builds the objects and then looks up the UI service.
 * After that a test changes Pointer, calls Step or StepSeconds, and reads the outcome from Shown,
 * Events or the panels.
 */
using System.Numerics;
using Fivefold.Content.Ui;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;

namespace Fivefold.Game.Tests.Interface;

/// <summary>
/// A level with its round events, level manager and the game's own screen prefab, on a 1280 × 720
/// screen unless told otherwise, with pointer input set by code. Frames are 1/50 s.
/// </summary>
internal sealed class PanelScene
{
    public const float Frame = 0.02f;

    /// <summary>
    /// Without the game flow, Events and LevelManager stay null despite their non-null types, so
    /// such a test must use neither.
    /// </summary>
    public PanelScene(LevelType levelType = LevelType.Runner, bool withGameFlow = true, int width = 1280, int height = 720)
    {
        Runtime = new Runtime(1);
        var world = Runtime.GetOrAddSystem<RenderWorld>();
        world.SetScreenSize(width, height);
        Input = Runtime.GetOrAddSystem<InputSystem>();
        Input.Backend = Pointer;
        using (Runtime.BeginBuild())
        {
            if (withGameFlow)
            {
                var flowObject = Runtime.CreateObject("GameFlow");
                var flow = flowObject.AddComponent<GameFlowService>();
                Events = flowObject.AddComponent<GameEvents>();
                flow.gameEvents = Events;
                LevelManager = flowObject.AddComponent<LevelManager>();
                LevelManager.levelType = levelType;
                flow.levelManager = LevelManager;
            }
            Root = LevelUiPrefab.Build(Runtime, null);
        }
        Ui = UIService.Of(Runtime)!;
    }

    public Runtime Runtime { get; }
    public InputSystem Input { get; }
    public SyntheticInput Pointer { get; } = new();
    public GameEvents Events { get; } = null!;
    public LevelManager LevelManager { get; } = null!;
    public SceneObject Root { get; }
    public UIService Ui { get; }

    public UiManager Manager => Ui.uiManager;
    public UiPanel_Hud Hud => Ui.uiPanelHud;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>
    /// Rounds because a float quotient can fall just under a whole number: 0.14 s must give 7
    /// frames, and a plain cast could give 6.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>The panels shown now, by name.</summary>
    public string[] Shown()
    {
        // Goes by each panel's own flag in a fixed order, so comparing with a single name also
        // proves the other panels hidden.
        var shown = new List<string>();
        foreach (var panel in new[] { Manager.startPanel, Manager.hudPanel, Manager.winPanel, Manager.losePanel })
            if (panel.ActiveSelf) shown.Add(panel.Name);
        return shown.ToArray();
    }

    /// <summary>Presses and releases the pointer at a screen point over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        Pointer.Press(screen);
        // This step lets the runtime see the pointer down before it is let go.
        Step();
        Pointer.Release();
        Step();
    }

    /// <summary>
    /// Throws with the name in the message, so a missing object fails here and not later as a null.
    /// </summary>
    public SceneObject Find(string name) => Runtime.FindByName(name) ?? throw new InvalidOperationException($"No object '{name}'.");
}
