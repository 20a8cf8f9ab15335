/*
 * Drives an on-screen joystick through scripted touches, keys and a gamepad and reads back its
 * axes and the places of its ring and knob. Make builds a fresh fixture and stick for each test,
 * and CentreOf turns a UI rectangle into a screen point for comparison. The stick is a floating
 * one: a press moves the ring under the finger, so drags are measured from the press and not from
 * Rest.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Input;

public sealed class VirtualJoystickTests
{
    static readonly Vector2 Rest = new(200f, 190f);

    static (InputFixture f, VirtualJoystick stick) Make()
    {
        var f = new InputFixture();
        var stick = VirtualJoystick.Create(f.Canvas.Rect.Transform, Rest, diameter: 200f);
        // The expected numbers below depend on this value: input shorter than 0.2 of the full
        // range reads as zero.
        stick.DeadZone = 0.2f;
        return (f, stick);
    }

    static Vector2 CentreOf(UiRect r)
    {
        var (min, size) = r.GetScreenBounds();
        return min + size * 0.5f;
    }

    /// <summary>
    /// The expected values fit a handle range of 80: 40 / 80 is 0.5 and -60 / 80 is -0.75, with no
    /// rescaling for the dead zone. A drag of (10, 5) has length 11.2, or 0.14 of the range, and
    /// reads as zero. A drag of (400, 300) has length 500 and is cut to length 1, which keeps its
    /// direction: (0.8, 0.6).
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 0.5f, 0f)]
    [InlineData(0f, -60f, 0f, -0.75f)]
    [InlineData(10f, 5f, 0f, 0f)]
    [InlineData(400f, 300f, 0.8f, 0.6f)]
    public void Drag_GivesAxesInUnitRange_WithDeadZoneAndClamp(float dx, float dy, float h, float v)
    {
        var (f, stick) = Make();
        var press = new Vector2(700f, 400f);
        f.Script.Press(press);
        f.Step();
        f.Script.Press(press + new Vector2(dx, dy));
        f.Step();
        Assert.True(stick.IsHeld);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        // The small margin allows for float rounding when a long drag is cut to length 1.
        Assert.True(stick.Value.Length() <= 1.0001f);
        // The knob stays inside the ring: never further than the handle range from the centre.
        Assert.True(Vector2.Distance(CentreOf(stick.Handle!), CentreOf(stick.Background!)) <= stick.HandleRange + 0.01f);
    }

    [Fact]
    public void Floating_AppearsUnderTheFirstPress_AndReturnsToRestOnRelease()
    {
        var (f, stick) = Make();
        Assert.Equal(Rest, CentreOf(stick.Background!));
        f.Script.Press(new Vector2(900f, 300f));
        f.Step();
        Assert.Equal(new Vector2(900f, 300f), CentreOf(stick.Background!));
        Assert.Equal(Vector2.Zero, stick.Value);

        // Moving 80 units reaches the full range. The ring has to stay where the press put it, or
        // the drag would have no fixed centre.
        f.Script.Press(new Vector2(980f, 300f));
        f.Step();
        Assert.Equal(new Vector2(900f, 300f), CentreOf(stick.Background!));
        Assert.Equal(1f, stick.Horizontal, 3);

        f.Script.Release();
        f.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Rest, CentreOf(stick.Background!));
        Assert.Equal(CentreOf(stick.Background!), CentreOf(stick.Handle!));
    }

    [Fact]
    public void ButtonsAboveTheTouchArea_KeepTheirPresses()
    {
        var (f, stick) = Make();
        // Added after the stick, so it is drawn above the touch area and takes the press first.
        var button = f.Image("Button", new Vector2(1100f, 100f), new Vector2(200f, 80f)).SceneObject.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        f.Tap(new Vector2(1100f, 100f));
        Assert.Equal(1, clicks);
        Assert.Equal(Rest, CentreOf(stick.Background!));
    }

    [Fact]
    public void KeysAndGamepad_FeedTheSameAxes_WhileNoFingerHoldsIt()
    {
        var (f, stick) = Make();
        f.Script.SetKey(Key.W, true);
        f.Script.SetKey(Key.RightArrow, true);
        f.Step();
        // Two keys give (1, 1), which is brought to length 1, so a diagonal is no stronger than a
        // single direction.
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 4);

        f.Script.SetKey(Key.W, false);
        f.Script.SetKey(Key.RightArrow, false);
        // The length of (0.1, 0.1) is about 0.14, inside the dead zone of 0.2, so pad drift reads
        // as zero.
        f.Script.SetGamepad(new Vector2(0.1f, 0.1f), false);
        f.Step();
        Assert.Equal(Vector2.Zero, stick.Value);
        f.Script.SetGamepad(new Vector2(0f, -2f), false);
        f.Step();
        Assert.Equal(new Vector2(0f, -1f), stick.Value);

        // A finger on the stick wins over the pad.
        f.Script.Press(new Vector2(600f, 400f));
        f.Step();
        Assert.Equal(Vector2.Zero, stick.Value);
    }
}
