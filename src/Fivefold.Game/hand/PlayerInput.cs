using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Hand;

/// <summary>
/// Carries the player's move vector to whoever steers the hand. The vector is on the horizontal
/// plane, relative to the camera's heading, and its length is the stick's deflection.
/// </summary>
public sealed class PlayerInput : Component
{
    public enum InputType { Joystick = 0, Swipe = 1 }

    public delegate void GetDir(Vector3 dir);

    // Only the joystick path exists; the field is kept because levels set it.
    [SerializeField] internal InputType currentInputType = InputType.Joystick;

    /// <summary>Raised once every frame with the move vector, also when it is zero.</summary>
    public GetDir? OnPlayerInput;
}
