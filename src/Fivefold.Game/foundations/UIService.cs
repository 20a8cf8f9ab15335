using Fivefold.Engine.Scene;
using Fivefold.Game.Interface;

namespace Fivefold.Game.Foundations;

/// <summary>The level's registry of panels and indicators.</summary>
public sealed class UIService : Component
{
    // One game runs per thread; tests play several side by side.
    [ThreadStatic] public static UIService? Instance;

    public UiManager uiManager = null!;
    public UiPanel_Start uiPanelStart = null!;
    public UiPanel_Hud uiPanelHud = null!;
    public UiPanel_Lose uiPanelLose = null!;
    public UiPanel_Win uiPanelWin = null!;

    protected override void Awake()
    {
        if (InstanceSlot.IsHeld(Instance, this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
    }
}
