using System.Numerics;

namespace Fivefold.Engine.Input;

/// <summary>
/// The raw input state of one frame as a backend reports it. Positions are screen pixels from the
/// bottom-left corner. Pointer 0 is the mouse (or the first touch); further touches follow.
/// </summary>
public sealed class InputSnapshot
{
    public const int MaxPointers = 10;
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly bool[] keys = new bool[KeyCount];

    /// <summary>Whether the mouse's position is known (a touch screen has no hover).</summary>
    public bool HasHoverPointer { get; set; }

    public Vector2[] PointerPositions { get; } = new Vector2[MaxPointers];

    /// <summary>Pointer i is pressed (left mouse button, or touch i on the screen).</summary>
    public bool[] PointerPressed { get; } = new bool[MaxPointers];

    /// <summary>The gamepad's left stick, x right and y up, each in [−1, 1].</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>The gamepad's south face button.</summary>
    public bool GamepadSouth { get; set; }

    /// <summary>The gamepad's start (menu) button.</summary>
    public bool GamepadStart { get; set; }

    /// <summary>The directional pad's arrows, indexed by <see cref="PadDirection"/>.</summary>
    public bool[] GamepadDpad { get; } = new bool[4];

    public bool IsKeyDown(Key key) => keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if (key != Key.None) keys[(int)key] = down;
    }

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(PointerPressed);
        HasHoverPointer = false;
        GamepadStick = Vector2.Zero;
        GamepadSouth = false;
        GamepadStart = false;
        Array.Clear(GamepadDpad);
    }

    public void CopyTo(InputSnapshot other)
    {
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(PointerPositions, other.PointerPositions, MaxPointers);
        Array.Copy(PointerPressed, other.PointerPressed, MaxPointers);
        other.HasHoverPointer = HasHoverPointer;
        other.GamepadStick = GamepadStick;
        other.GamepadSouth = GamepadSouth;
        other.GamepadStart = GamepadStart;
        Array.Copy(GamepadDpad, other.GamepadDpad, GamepadDpad.Length);
    }
}
