using System.Numerics;

namespace Fivefold.Engine.Input;

/// <summary>Input set by code: tests and the autopilot press keys and move fingers through it; the next frame reads it.</summary>
public sealed class SyntheticInput : IInputBackend
{
    readonly InputSnapshot state = new();

    public void Read(InputSnapshot snapshot) => state.CopyTo(snapshot);

    public void SetKey(Key key, bool down) => state.SetKey(key, down);

    /// <summary>Moves the mouse without pressing (hover).</summary>
    public void MovePointer(Vector2 screen)
    {
        state.HasHoverPointer = true;
        state.PointerPositions[0] = screen;
    }

    /// <summary>Puts finger <paramref name="pointer"/> down at (or drags it to) a screen point.</summary>
    public void Press(Vector2 screen, int pointer = 0)
    {
        state.PointerPositions[pointer] = screen;
        state.PointerPressed[pointer] = true;
        if (pointer == 0) state.HasHoverPointer = true;
    }

    /// <summary>Lifts finger <paramref name="pointer"/> where it is.</summary>
    public void Release(int pointer = 0) => state.PointerPressed[pointer] = false;

    public void SetGamepad(Vector2 stick, bool south)
    {
        state.GamepadStick = stick;
        state.GamepadSouth = south;
    }

    public void SetGamepadStart(bool down) => state.GamepadStart = down;

    public void SetGamepadDpad(PadDirection direction, bool down) => state.GamepadDpad[(int)direction] = down;

    public void Clear() => state.Clear();
}
