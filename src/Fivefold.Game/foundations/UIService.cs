/*
 * Publishes itself in the runtime's services on Awake, so other code reaches the level's panels
 * through Of, and withdraws on destruction.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Interface;

namespace Fivefold.Game.Foundations;

/// <summary>The level's registry of panels and indicators.</summary>
public sealed class UIService : Component
{
    /// <summary>This game's UIService, or null while none is alive.</summary>
    public static UIService? Of(Runtime runtime) => runtime.Services.Get<UIService>();

    /// <summary>
    /// Null until assigned despite the non-null type; only indicatorsManager is declared as
    /// possibly missing.
    /// </summary>
    public UiManager uiManager = null!;
    public UiPanel_Start uiPanelStart = null!;
    public UiPanel_Hud uiPanelHud = null!;
    public UiPanel_Lose uiPanelLose = null!;
    public UiPanel_Win uiPanelWin = null!;
    public IndicatorsManager? indicatorsManager;

    protected override void Awake()
    {
        // A refused publish destroys the whole scene object, including its other components.
        if (!Runtime.Services.TryPublish(this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
