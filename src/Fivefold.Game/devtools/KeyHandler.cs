using Fivefold.Engine.Events;
using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Devtools;

/// <summary>Turns one keyboard key into event lists bound in scene data: pressed, held and released.</summary>
public sealed class KeyHandler : Component
{
    public Key key;
    public EventList? onKeyDown;
    public EventList? onKey;
    public EventList? onKeyUp;

    InputSystem? input;

    protected override void Awake() => input = Runtime.GetSystem<InputSystem>();

    protected override void Update()
    {
        input ??= Runtime.GetSystem<InputSystem>();
        if (input == null || key == Key.None) return;
        if (input.GetKeyDown(key)) onKeyDown?.Invoke();
        if (input.GetKey(key)) onKey?.Invoke();
        if (input.GetKeyUp(key)) onKeyUp?.Invoke();
    }
}
