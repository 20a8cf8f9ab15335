using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Hand;

/// <summary>
/// Turns the virtual joystick's two axes into a world move vector every frame and hands it to
/// <see cref="PlayerInput.OnPlayerInput"/>.
/// </summary>
public sealed class JoystickInput : Component
{
    PlayerInput? playerInput;
    VirtualJoystick? joystick;
    Camera? mainCamera;
    Vector3 currentInput;
    Transform? cameraTransform;
    Action? readFromJoystickAction;

    protected override void Start()
    {
        joystick = Runtime.FindObjectOfType<VirtualJoystick>(includeInactive: true);
        mainCamera = FxService.Of(Runtime)?.mainCamera;
        playerInput = GetComponent<PlayerInput>();
        cameraTransform = mainCamera?.Transform;
        // Chosen once: a camera that starts square to the world reads the stick on world axes,
        // and later camera turns do not change the mode.
        bool squareToWorld = cameraTransform == null || cameraTransform.EulerAngles.Y == 0f;
        readFromJoystickAction = squareToWorld ? ReadNormal : ReadRotated;
    }

    protected override void Update()
    {
        readFromJoystickAction?.Invoke();
        playerInput?.OnPlayerInput?.Invoke(currentInput);
    }

    /// <summary>Length of this frame's move vector.</summary>
    public float GetJoyStickMagnitude() => currentInput.Length();

    void ReadNormal()
    {
        var (h, v) = Axes();
        currentInput = Vector3.UnitX * h + Vector3.UnitZ * v;
    }

    void ReadRotated()
    {
        var (h, v) = Axes();
        // Not normalized: a camera pitched down by p gives a full forward push of length cos p.
        var right = Flatten(cameraTransform!.Right);
        var forward = Flatten(cameraTransform.Forward);
        currentInput = right * h + forward * v;
    }

    (float h, float v) Axes() => joystick != null ? (joystick.Horizontal, joystick.Vertical) : (0f, 0f);

    static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);
}
