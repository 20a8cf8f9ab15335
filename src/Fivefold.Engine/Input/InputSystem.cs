using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;

namespace Fivefold.Engine.Input;

/// <summary>
/// The frame's input, read from a backend before Update: keys with their edges, the touch
/// stand-in's finger-down and finger-up notifications, the movement axes of keyboard and gamepad,
/// and pointer events to user-interface elements (top-most first) and to 3D objects.
/// Without a backend every key is up and no finger touches.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Finger index of the space key, which stands in for a tap.</summary>
    public const int SpaceFingerIndex = -1;

    /// <summary>Finger index of the gamepad's south button.</summary>
    public const int GamepadFingerIndex = -2;

    public const float GamepadDeadZone = 0.2f;

    InputSnapshot current = new();
    InputSnapshot previous = new();
    readonly Vector2[] fingerStart = new Vector2[InputSnapshot.MaxPointers];
    readonly double[] fingerStartTime = new double[InputSnapshot.MaxPointers];
    PointerRouter? router;
    double spaceDownAt, southDownAt;

    public IInputBackend? Backend { get; set; }

    /// <summary>Sees each frame's raw input after the backend (a recorder) or replaces it (a replay).</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Finds the 3D object under the pointer for pointer events on colliders; none when null.</summary>
    public IWorldPicker? WorldPicker { get; set; }
    public int WorldPickLayerMask { get; set; } = ~0;
    public float WorldPickDistance { get; set; } = 1000f;

    /// <summary>A finger touched the screen (the left mouse button, a touch, the space key or the pad's south button went down).</summary>
    public event Action<Finger>? OnFingerDown;

    /// <summary>A finger left the screen (or the stand-in key or button went up).</summary>
    public event Action<Finger>? OnFingerUp;

    /// <summary>Movement from the arrow keys, WASD and the gamepad's left stick, x right and y up, length at most 1.</summary>
    public Vector2 MoveAxes { get; private set; }

    public bool GetKey(Key key) => current.IsKeyDown(key);
    public bool GetKeyDown(Key key) => current.IsKeyDown(key) && !previous.IsKeyDown(key);
    public bool GetKeyUp(Key key) => !current.IsKeyDown(key) && previous.IsKeyDown(key);

    /// <summary>The gamepad's south button went down this frame.</summary>
    public bool GetGamepadSouthDown() => current.GamepadSouth && !previous.GamepadSouth;

    public bool GetGamepadStartDown() => current.GamepadStart && !previous.GamepadStart;

    /// <summary>The directional pad's <paramref name="direction"/> arrow went down this frame.</summary>
    public bool GetGamepadDpadDown(PadDirection direction) => current.GamepadDpad[(int)direction] && !previous.GamepadDpad[(int)direction];

    /// <summary>The gamepad's left stick, x right and y up, as read this frame and the frame before.</summary>
    public (Vector2 Now, Vector2 Before) GamepadStick => (current.GamepadStick, previous.GamepadStick);

    /// <summary>Shakes the gamepad where the backend can; returns whether it could.</summary>
    public bool Rumble(float strength, float seconds)
    {
        if (Backend is not IRumble rumble) return false;
        rumble.Rumble(Math.Clamp(strength, 0f, 1f), Math.Max(0f, seconds));
        return true;
    }

    public bool IsPointerDown(int pointer) => current.PointerPressed[pointer];
    public Vector2 GetPointerPosition(int pointer) => current.PointerPositions[pointer];

    internal InputSnapshot Current => current;
    internal InputSnapshot Previous => previous;

    protected internal override void ProcessInput()
    {
        (previous, current) = (current, previous);
        if (Backend != null) Backend.Read(current);
        else current.Clear();
        Tap?.OnRead(current);

        MoveAxes = ComputeMoveAxes();
        RaiseFingerEvents();

        var world = Runtime.GetSystem<RenderWorld>();
        if (world == null) return;
        world.RefreshCanvases();
        router ??= new PointerRouter(this);
        router.Route(world, Runtime.Time.UnscaledDeltaTime);
    }

    Vector2 ComputeMoveAxes()
    {
        float x = 0f, y = 0f;
        if (GetKey(Key.RightArrow) || GetKey(Key.D)) x += 1f;
        if (GetKey(Key.LeftArrow) || GetKey(Key.A)) x -= 1f;
        if (GetKey(Key.UpArrow) || GetKey(Key.W)) y += 1f;
        if (GetKey(Key.DownArrow) || GetKey(Key.S)) y -= 1f;
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero) return Vector2.Normalize(keys);
        var stick = current.GamepadStick;
        float l = stick.Length();
        if (!float.IsFinite(l) || l <= GamepadDeadZone) return Vector2.Zero;
        return l > 1f ? stick / l : stick;
    }

    void RaiseFingerEvents()
    {
        double now = Runtime.Time.UnscaledTimeAsDouble;
        for (int i = 0; i < InputSnapshot.MaxPointers; i++)
        {
            bool down = current.PointerPressed[i], was = previous.PointerPressed[i];
            var pos = current.PointerPositions[i];
            if (down && !was)
            {
                fingerStart[i] = pos;
                fingerStartTime[i] = now;
                Raise(OnFingerDown, new Finger(i, pos, pos, 0f, false));
            }
            else if (!down && was)
                Raise(OnFingerUp, new Finger(i, pos, fingerStart[i], (float)(now - fingerStartTime[i]), false));
        }
        var screen = Screen.Of(Runtime);
        var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        if (GetKeyDown(Key.Space))
        {
            spaceDownAt = now;
            Raise(OnFingerDown, new Finger(SpaceFingerIndex, centre, centre, 0f, true));
        }
        if (GetKeyUp(Key.Space)) Raise(OnFingerUp, new Finger(SpaceFingerIndex, centre, centre, (float)(now - spaceDownAt), true));
        if (GetGamepadSouthDown())
        {
            southDownAt = now;
            Raise(OnFingerDown, new Finger(GamepadFingerIndex, centre, centre, 0f, true));
        }
        if (!current.GamepadSouth && previous.GamepadSouth) Raise(OnFingerUp, new Finger(GamepadFingerIndex, centre, centre, (float)(now - southDownAt), true));
    }

    void Raise(Action<Finger>? handler, Finger finger)
    {
        if (handler == null) return;
        try { handler(finger); }
        catch (Exception e) { Log.Error($"A finger listener failed: {e}"); }
    }
}
