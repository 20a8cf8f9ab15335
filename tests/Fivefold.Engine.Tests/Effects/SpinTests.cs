/*
 * Runs a Spin component for a known number of frames and checks the resulting rotation, first
 * about a single axis with pausing and disabling, then about the world's up axis on a tilted
 * object.
 */
using System.Numerics;
using Fivefold.Engine.Effects;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;

namespace Fivefold.Engine.Tests.Effects;

public sealed class SpinTests
{
    [Fact]
    public void Spin_TurnsAtItsRate_AndStopsWhenDisabledOrPaused()
    {
        var runtime = new Runtime(1);
        var obj = runtime.CreateObject("ring");
        var spin = obj.AddComponent<Spin>();
        spin.DegreesPerSecond = new Vector3(0f, 90f, 0f);
        // Sixty frames make one second, so 90 degrees per second gives 90. The later steps must
        // leave that angle unchanged, first with time scaled to zero, then with the component
        // disabled.
        for (int i = 0; i < 60; i++) runtime.Tick(1f / 60f);
        Assert.Equal(90f, obj.Transform.EulerAngles.Y, 1);

        runtime.Time.TimeScale = 0f;
        runtime.Tick(1f / 60f);
        Assert.Equal(90f, obj.Transform.EulerAngles.Y, 1);

        runtime.Time.TimeScale = 1f;
        spin.Enabled = false;
        for (int i = 0; i < 30; i++) runtime.Tick(1f / 60f);
        Assert.Equal(90f, obj.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Spin_InWorldSpace_TurnsAboutWorldUpEvenWhenTilted()
    {
        var runtime = new Runtime(1);
        var obj = runtime.CreateObject("ring");
        obj.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        var spin = obj.AddComponent<Spin>();
        spin.WorldSpace = true;
        spin.DegreesPerSecond = new Vector3(0f, 180f, 0f);
        // Tilted by 90 degrees about X, the object's up lies flat. Half a turn about world up
        // reverses it, whereas a turn about the object's own up would leave it unchanged.
        var upBefore = obj.Transform.Up;
        for (int i = 0; i < 60; i++) runtime.Tick(1f / 60f);
        Assert.True(Vector3.Distance(-upBefore, obj.Transform.Up) < 1e-3f, $"{obj.Transform.Up}");
        Assert.True(MathF.Abs(obj.Transform.Up.Y) < 1e-3f);
    }
}
