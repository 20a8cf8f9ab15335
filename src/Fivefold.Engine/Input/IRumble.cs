namespace Fivefold.Engine.Input;

/// <summary>An input backend that can shake a gamepad.</summary>
public interface IRumble
{
    /// <summary>Shakes the first gamepad at <paramref name="strength"/> in [0, 1] for <paramref name="seconds"/>; nothing without one.</summary>
    void Rumble(float strength, float seconds);
}
