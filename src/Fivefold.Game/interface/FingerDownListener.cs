using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Interface;

/// <summary>
/// A screen element that hears every finger put down (a touch, or Space and the pad's south button)
/// while it is enabled. The handler is made once, so enabling again allocates nothing.
/// </summary>
public abstract class FingerDownListener : Component
{
    Action<Finger>? onFingerDown;

    /// <summary>The input system, from the first enable on.</summary>
    protected InputSystem? Input { get; private set; }

    protected override void OnEnable()
    {
        Input ??= Runtime.GetOrAddSystem<InputSystem>();
        onFingerDown ??= OnFingerDown;
        Input.OnFingerDown += onFingerDown;
    }

    protected override void OnDisable()
    {
        if (Input != null) Input.OnFingerDown -= onFingerDown;
    }

    protected abstract void OnFingerDown(Finger finger);
}
