/*
 * Fills an InputSnapshot from raylib's current state, translating raylib's key codes, its downward
 * Y axis and its gamepad buttons into the engine's terms. Two static tables carry the key
 * translation: one from engine key to raylib key for polling, and its inverse for the queue of
 * pressed keys. Read overwrites the held state on each call, so it should run once per frame,
 * after raylib has polled its events. Rumble goes the other way and drives the same gamepad 0.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fivefold.Engine.Raylib.Input;

/// <summary>Reads the window's keyboard, mouse, touch points and first gamepad each frame.</summary>
public sealed class RaylibInput : IInputBackend, IRumble
{
    /// <summary>
    /// Must stay above fromRaylib: static fields are initialised in textual order, and the reverse
    /// map is built from this one.
    /// </summary>
    static readonly KeyboardKey[] keyMap = BuildKeyMap();
    static readonly Key[] fromRaylib = BuildReverseMap(keyMap);

    public void Read(InputSnapshot snapshot)
    {
        // Polling comes before the press queue is drained, since it writes false for every key
        // that is up and would erase a short tap. Keys without a raylib counterpart are reported
        // as up.
        for (int k = 1; k < keyMap.Length; k++) snapshot.SetKey((Key)k, keyMap[k] != KeyboardKey.Null && IsKeyDown(keyMap[k]));
        // A tap shorter than a frame is already up again when the state is read; the press queue
        // still has it, so it counts as held for this one frame.
        for (int raw = GetKeyPressed(); raw != 0; raw = GetKeyPressed())
            if (raw > 0 && raw < fromRaylib.Length && fromRaylib[raw] != Key.None) snapshot.SetKey(fromRaylib[raw], true);

        // raylib measures Y down from the top and the snapshot measures it up from the bottom: in
        // a window 720 high, a mouse Y of 100 becomes 620.
        int height = GetScreenHeight();
        var mouse = GetMousePosition();
        snapshot.HasHoverPointer = IsWindowFocused() || IsCursorOnScreen();
        snapshot.PointerPositions[0] = new Vector2(mouse.X, height - mouse.Y);
        snapshot.PointerPressed[0] = IsMouseButtonDown(MouseButton.Left);
        // On desktops raylib reports the mouse as touch point 0; further points are real touches.
        int touches = Math.Min(GetTouchPointCount(), InputSnapshot.MaxPointers);
        // With three touch points reported, pointers 1 and 2 are down and the rest are released. A
        // released pointer keeps its last position.
        for (int i = 1; i < InputSnapshot.MaxPointers; i++)
        {
            bool down = i < touches;
            snapshot.PointerPressed[i] = down;
            if (!down) continue;
            var t = GetTouchPosition(i);
            snapshot.PointerPositions[i] = new Vector2(t.X, height - t.Y);
        }

        if (IsGamepadAvailable(0))
        {
            // The Y axis is negated because raylib gives negative values for a stick pushed up.
            snapshot.GamepadStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            snapshot.GamepadSouth = IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            snapshot.GamepadStart = IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            snapshot.GamepadDpad[(int)PadDirection.Up] = IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
            snapshot.GamepadDpad[(int)PadDirection.Down] = IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
            snapshot.GamepadDpad[(int)PadDirection.Left] = IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
            snapshot.GamepadDpad[(int)PadDirection.Right] = IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        }
        else
        {
            // Clearing everything keeps a stick or button held while the gamepad was unplugged
            // from staying held.
            snapshot.GamepadStick = Vector2.Zero;
            snapshot.GamepadSouth = false;
            snapshot.GamepadStart = false;
            Array.Clear(snapshot.GamepadDpad);
        }
    }

    public void Rumble(float strength, float seconds)
    {
        // Both motors get the same strength; without a gamepad the request is dropped.
        if (IsGamepadAvailable(0)) SetGamepadVibration(0, strength, strength, seconds);
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[InputSnapshot.KeyCount];
        // The three loops rely on letters, digits and function keys being consecutive in both
        // enums: i = 3 pairs Key.A + 3 with KeyboardKey.D. Entries left unset stay
        // KeyboardKey.Null.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.LeftArrow] = KeyboardKey.Left;
        map[(int)Key.RightArrow] = KeyboardKey.Right;
        map[(int)Key.UpArrow] = KeyboardKey.Up;
        map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        return map;
    }

    static Key[] BuildReverseMap(KeyboardKey[] map)
    {
        // Sized by the largest raylib code in use: RightAlt is 346, so the table has 347 entries.
        // Codes beyond that can still arrive from the press queue, which is why Read checks the
        // range.
        int size = 0;
        foreach (var raylibKey in map) size = Math.Max(size, (int)raylibKey + 1);
        var reverse = new Key[size];
        // Codes no engine key uses keep the default value, which Read skips as Key.None. If two
        // engine keys shared a raylib key, the later one would win.
        for (int k = 1; k < map.Length; k++)
            if (map[k] != KeyboardKey.Null) reverse[(int)map[k]] = (Key)k;
        return reverse;
    }
}
