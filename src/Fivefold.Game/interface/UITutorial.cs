using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Interface;

/// <summary>A hint that goes away at the first touch of the screen or the first steer by keys or gamepad.</summary>
public sealed class UITutorial : Component
{
    InputSystem? input;
    Action<Finger>? onFingerDown;

    protected override void OnEnable()
    {
        input ??= Runtime.GetOrAddSystem<InputSystem>();
        onFingerDown ??= OnFingerDown;
        input.OnFingerDown += onFingerDown;
    }

    protected override void Update()
    {
        if (input != null && input.MoveAxes != System.Numerics.Vector2.Zero) SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (input != null) input.OnFingerDown -= onFingerDown;
    }

    void OnFingerDown(Finger finger) => SceneObject.SetActive(false);
}
