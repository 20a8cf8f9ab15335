/*
 * Feeds synthetic gamepad and keyboard input through a small runtime and checks the move vectors
 * that PlayerInput raises, together with the magnitude JoystickInput reports. The constructor
 * wires the camera, services and stick, and each raised vector is appended to a shared list, so a
 * test reads the newest entry or counts entries after clearing. Tests aim the camera before the
 * first tick, because the way the stick is read against the camera is settled then and not revised
 * later.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

public sealed class InputTests
{
    const float Step = 1f / 60f;

    readonly Runtime runtime = new(1);
    readonly SyntheticInput keys = new();
    readonly List<Vector3> received = new();
    readonly Camera camera;
    readonly JoystickInput joystickInput;

    public InputTests()
    {
        runtime.GetOrAddSystem<InputSystem>().Backend = keys;
        using (runtime.BeginBuild())
        {
            camera = runtime.CreateObject("Camera").AddComponent<Camera>();
            var fx = runtime.CreateObject("FxService").AddComponent<FxService>();
            fx.mainCamera = camera;

            var playerObject = runtime.CreateObject("PlayerInput");
            var playerInput = playerObject.AddComponent<PlayerInput>();
            joystickInput = playerObject.AddComponent<JoystickInput>();
            runtime.CreateObject("PlayerService").AddComponent<PlayerService>().playerInput = playerInput;
            playerInput.OnPlayerInput += received.Add;

            // Without a finger on it the stick reads the keyboard and gamepad, as the player's stick does.
            runtime.CreateObject("Joystick").AddComponent<VirtualJoystick>();
        }
    }

    void AimCamera(float pitch, float yaw) => camera.Transform.Rotation = Mathx.Euler(pitch, yaw, 0f);

    /// <summary>
    /// Pitch shortens only the forward part, and only when the heading is off the square. At pitch
    /// 30, yaw 45, full forward gives (0.707, 0, 0.707) times cos 30°, about 0.612 on each axis,
    /// while full right keeps length 1. At yaw 0 the same pitch leaves full forward at 1.
    /// </summary>
    public static TheoryData<float, float, float, float, Vector3> Deflections => new()
    {
        // pitch, yaw, stick x, stick y, expected move vector
        { 30f, 0f, 0f, 1f, new Vector3(0f, 0f, 1f) },
        { 75f, 0f, 1f, 0f, new Vector3(1f, 0f, 0f) },
        { 0f, 0f, 0.5f, 0f, new Vector3(0.5f, 0f, 0f) },
        { 30f, 45f, 0f, 1f, new Vector3(MathF.Sin(MathF.PI / 4f), 0f, MathF.Cos(MathF.PI / 4f)) * MathF.Cos(MathF.PI / 6f) },
        { 30f, 45f, 1f, 0f, new Vector3(MathF.Cos(MathF.PI / 4f), 0f, -MathF.Sin(MathF.PI / 4f)) },
        { 30f, 135f, 0f, -0.5f, new Vector3(-1f, 0f, 1f) * (0.5f * MathF.Sin(MathF.PI / 4f) * MathF.Cos(MathF.PI / 6f)) },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void Stick_GivesAHorizontalVectorOnTheCamerasHeading(float pitch, float yaw, float x, float y, Vector3 expected)
    {
        AimCamera(pitch, yaw);
        keys.SetGamepad(new Vector2(x, y), false);
        runtime.Tick(Step);
        runtime.Tick(Step);

        var last = received[^1];
        Assert.Equal(0f, last.Y, 5);
        Assert.Equal(expected.X, last.X, 4);
        Assert.Equal(expected.Z, last.Z, 4);
        // The magnitude follows the converted vector, not the raw stick: full forward at pitch 30,
        // yaw 45 reports about 0.866.
        Assert.Equal(expected.Length(), joystickInput.GetJoyStickMagnitude(), 4);
    }

    [Fact]
    public void ReleasedStick_RaisesTheZeroVectorEveryFrame()
    {
        AimCamera(30f, 45f);
        keys.SetKey(Key.W, true);
        runtime.Tick(Step);
        keys.SetKey(Key.W, false);
        // Drops what the key press raised, so the count below covers only the five released
        // frames.
        received.Clear();
        for (int i = 0; i < 5; i++) runtime.Tick(Step);

        Assert.Equal(5, received.Count);
        Assert.All(received, v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void ReadingMode_IsChosenOnceBeforeTheFirstFrame()
    {
        AimCamera(30f, 0f);
        // This tick fixes the reading mode while the camera looks along +Z. W must therefore still
        // give (0, 0, 1) after the turn to yaw 90, where a heading-based reading would give +X.
        runtime.Tick(Step);
        // A camera turned later does not make a square start read along its new heading.
        AimCamera(30f, 90f);
        keys.SetKey(Key.W, true);
        runtime.Tick(Step);
        runtime.Tick(Step);

        var last = received[^1];
        Assert.Equal(0f, last.X, 5);
        Assert.Equal(1f, last.Z, 5);
    }
}
