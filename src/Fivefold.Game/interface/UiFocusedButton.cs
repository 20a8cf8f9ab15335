using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Game.Interface;

/// <summary>
/// The button of a panel that Enter or the gamepad's south button presses, so the panel can be
/// used without a mouse. It answers only while its panel is shown.
/// </summary>
public sealed class UiFocusedButton : Component
{
    public UiButton button = null!;

    InputSystem? input;

    protected override void Awake() => input = Runtime.GetOrAddSystem<InputSystem>();

    protected override void Update()
    {
        if (button == null || input == null) return;
        // The pause menu lies over the panel and takes the keys while it is open.
        if (UiPauseMenu.Of(Runtime)?.IsPaused == true) return;
        if (input.GetKeyDown(Key.Enter) || input.GetGamepadSouthDown()) button.Click();
    }
}
