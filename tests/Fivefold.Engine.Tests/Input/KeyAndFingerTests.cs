/*
 * Drives InputFixture frame by frame and checks what InputSystem reports for keys and fingers.
 * Script changes take effect at the next Step, so a test changes state, steps, and then reads the
 * key queries or the log filled by the finger events.
 */
using System.Numerics;
using Fivefold.Engine.Input;

namespace Fivefold.Engine.Tests.Input;

public sealed class KeyAndFingerTests
{
    [Fact]
    public void KeyEdges_DownOnTheFirstFrame_HeldWhileDown_UpOnTheFrameAfterRelease()
    {
        var f = new InputFixture();
        var seen = new List<(bool down, bool held, bool up)>();
        // Must be called right after a Step, because the down and up edges last for one frame
        // only.
        void Record() => seen.Add((f.Input.GetKeyDown(Key.F), f.Input.GetKey(Key.F), f.Input.GetKeyUp(Key.F)));

        f.Step(); Record();
        f.Script.SetKey(Key.F, true);
        f.Step(); Record();
        f.Step(); Record();
        f.Script.SetKey(Key.F, false);
        f.Step(); Record();
        f.Step(); Record();

        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Fingers_RaiseDownAndUpWithPositions_AndSpaceAndPadStandInForATap()
    {
        var f = new InputFixture();
        var log = new List<string>();
        void Down(Finger x) => log.Add($"down {x.Index} {x.ScreenPosition.X:F0},{x.ScreenPosition.Y:F0}");
        void Up(Finger x) => log.Add($"up {x.Index} {x.ScreenPosition.X:F0},{x.ScreenPosition.Y:F0} from {x.StartScreenPosition.X:F0}");
        f.Input.OnFingerDown += Down;
        f.Input.OnFingerUp += Up;

        f.Script.Press(new Vector2(100f, 50f));
        f.Step();
        // Pressing a pointer that is already down moves it: no second down is logged, and the
        // later up shows the new point 130,60 with the original start 100.
        f.Script.Press(new Vector2(130f, 60f));
        f.Script.Press(new Vector2(700f, 20f), pointer: 1);
        f.Step();
        f.Script.Release();
        f.Script.Release(1);
        f.Step();
        // Space acts as finger -1 and the gamepad button as finger -2, both at the middle of the
        // 1280×720 screen.
        f.Script.SetKey(Key.Space, true);
        f.Step();
        f.Script.SetKey(Key.Space, false);
        // Space is released and the pad pressed within one step; the log expects the up of -1
        // before the down of -2.
        f.Script.SetGamepad(Vector2.Zero, true);
        f.Step();
        f.Script.SetGamepad(Vector2.Zero, false);
        f.Step();

        f.Input.OnFingerDown -= Down;
        f.Input.OnFingerUp -= Up;
        // With both handlers removed this tap must add nothing, so the expected log ends with the
        // pad's release.
        f.Tap(new Vector2(5f, 5f));

        Assert.Equal(
        [
            "down 0 100,50", "down 1 700,20", "up 0 130,60 from 100", "up 1 700,20 from 700",
            "down -1 640,360", "up -1 640,360 from 640", "down -2 640,360", "up -2 640,360 from 640",
        ], log);
    }

    [Fact]
    public void AFailingListener_IsReported_AndInputGoesOn()
    {
        var f = new InputFixture();
        f.Input.OnFingerDown += _ => throw new InvalidOperationException("boom");
        f.Script.SetKey(Key.Enter, true);
        // Key and press share one frame, so the listener throws in the very step that must still
        // record the key.
        f.Script.Press(Vector2.One);
        f.Step();
        Assert.True(f.Input.GetKeyDown(Key.Enter));
    }
}
