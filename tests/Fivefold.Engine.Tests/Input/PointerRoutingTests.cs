/*
 * Checks which object gets a pointer event, for canvas elements and for objects in the world. Each
 * test builds its own InputFixture, places images or scene objects, scripts the pointer through
 * f.Script or f.Tap, and then reads click counters or a PointerRecorder. A scripted press or
 * release is followed by f.Step(), which lets the input system see that state before the next one
 * replaces it. The world test plugs SpherePicker in as the picker, so no physics is needed.
 */
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Input;

public sealed class PointerRoutingTests
{
    [Fact]
    public void OverlappingButtons_TheOneDrawnOnTopGetsTheClick()
    {
        // Positions are centres, so Below covers x 300 to 500 and Above 350 to 550. The tap at 450
        // lies in both, while the one at 320 lies in Below alone.
        var f = new InputFixture();
        var below = f.Image("Below", new Vector2(400f, 300f), new Vector2(200f, 100f)).SceneObject.AddComponent<UiButton>();
        var above = f.Image("Above", new Vector2(450f, 300f), new Vector2(200f, 100f)).SceneObject.AddComponent<UiButton>();
        // A label on top that is no raycast target does not block.
        f.Image("Glass", new Vector2(450f, 300f), new Vector2(300f, 300f)).RaycastTarget = false;
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick += () => belowClicks++;
        above.OnClick += () => aboveClicks++;

        f.Tap(new Vector2(450f, 300f));
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        f.Tap(new Vector2(320f, 300f));
        Assert.Equal((1, 1), (belowClicks, aboveClicks));

        // Changing the drawing order changes who is on top.
        above.Transform.SetAsFirstSibling();
        // Above is now drawn first and so lies underneath; the same point that gave it the click
        // before now gives Below its second.
        f.Tap(new Vector2(450f, 300f));
        Assert.Equal((2, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void PressAndRelease_GiveEnterDownDragUpClickExit_InThatOrder()
    {
        var f = new InputFixture();
        var rec = f.Image("Target", new Vector2(200f, 200f), new Vector2(100f, 100f)).SceneObject.AddComponent<PointerRecorder>();
        f.Script.Press(new Vector2(200f, 200f));
        f.Step();
        // A second Press without a Release moves the held pointer. The new point is still inside
        // the target, which spans 150 to 250, so the release that follows counts as a click.
        f.Script.Press(new Vector2(210f, 205f));
        f.Step();
        f.Script.Release();
        f.Step();
        // Exit needs the pointer to leave; releasing over the target does not send it.
        f.Script.MovePointer(new Vector2(800f, 600f));
        f.Step();
        Assert.Equal(["enter", "down", "drag", "up", "click", "exit"], rec.Events);
    }

    [Fact]
    public void ReleasingElsewhere_SendsUpToThePressedElement_ButNoClick()
    {
        var f = new InputFixture();
        var button = f.Image("Button", new Vector2(200f, 200f), new Vector2(100f, 100f)).SceneObject.AddComponent<UiButton>();
        // The recorder shares the object with the button, so both handle the same events and the
        // test can see the "up" that the button answers without a click.
        var rec = button.SceneObject.AddComponent<PointerRecorder>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        f.Script.Press(new Vector2(200f, 200f));
        f.Step();
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        // The held pointer moves far outside the button before the release. The pressed element
        // still gets "up", which is what lets it drop its pressed tint.
        f.Script.Press(new Vector2(900f, 500f));
        f.Step();
        f.Script.Release();
        f.Step();
        Assert.Equal(0, clicks);
        Assert.Contains("up", rec.Events);
        Assert.DoesNotContain("click", rec.Events);
        Assert.Equal(button.NormalColor, button.TargetGraphic.Tint);
    }

    [Fact]
    public void EventsBubbleToTheNearestParentWithAHandler()
    {
        var f = new InputFixture();
        var panel = f.Image("Panel", new Vector2(300f, 300f), new Vector2(300f, 300f));
        var rec = panel.SceneObject.AddComponent<PointerRecorder>();
        // The child has no handler of its own, so a press on it has to climb to the panel, where
        // the recorder sits.
        f.Image("Child", new Vector2(150f, 150f), new Vector2(50f, 50f), panel.Rect);
        f.Tap(new Vector2(300f, 300f));
        Assert.Equal(["enter", "down", "up", "click"], rec.Events);
    }

    /// <summary>Picks the nearest of a few spheres, standing in for the physics world.</summary>
    sealed class SpherePicker : IWorldPicker
    {
        public readonly List<(SceneObject obj, float radius)> Spheres = new();

        public SceneObject? Pick(Ray ray, float maxDistance, int layerMask)
        {
            // Starting from maxDistance makes one comparison serve both as the range limit and as
            // the search for the nearest hit; a hit at exactly maxDistance is not taken.
            SceneObject? best = null;
            float bestT = maxDistance;
            foreach (var (obj, radius) in Spheres)
            {
                // The mask has one bit per layer number: an object on layer 3 is tested when bit
                // 3, value 8, is set.
                if ((layerMask & (1 << obj.Layer)) == 0) continue;
                var oc = ray.Origin - obj.Transform.Position;
                float b = Vector3.Dot(oc, ray.Direction);
                float c = oc.LengthSquared() - radius * radius;
                // Solves t² + 2bt + c = 0 for the distance along a ray whose direction has length
                // 1. With the ray starting 10 units in front of a sphere of radius 1, b is -10, c
                // is 99 and disc is 1, so t is 9. A negative disc means the ray misses.
                float disc = b * b - c;
                if (disc < 0f) continue;
                float t = -b - MathF.Sqrt(disc);
                // The smaller root is the point of entry. It is negative when the sphere lies
                // behind the origin or surrounds it, and such spheres are skipped.
                if (t >= 0f && t < bestT) { bestT = t; best = obj; }
            }
            return best;
        }
    }

    [Fact]
    public void WorldObjects_GetPointerEventsThroughTheCameraRay()
    {
        var f = new InputFixture();
        var cam = f.Runtime.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 2f, -10f);
        cam.AddComponent<Camera>();
        var near = f.Runtime.CreateObject("Near");
        near.Transform.Position = new Vector3(0f, 2f, 0f);
        var far = f.Runtime.CreateObject("Far");
        far.Transform.Position = new Vector3(0f, 2f, 5f);
        var nearRec = near.AddComponent<PointerRecorder>();
        var farRec = far.AddComponent<PointerRecorder>();
        var picker = new SpherePicker();
        // The far sphere goes in first, so a picker that took the first hit would fail the test;
        // distance has to decide.
        picker.Spheres.Add((far, 1f));
        picker.Spheres.Add((near, 1f));
        f.Input.WorldPicker = picker;

        var screen = cam.GetComponent<Camera>()!.WorldToScreenPoint(near.Transform.Position);
        f.Tap(new Vector2(screen.X, screen.Y));
        Assert.Equal(["enter", "down", "up", "click"], nearRec.Events);
        Assert.Empty(farRec.Events);

        // A layer mask without the near sphere's layer lets the ray reach the far one.
        near.Layer = 3;
        f.Input.WorldPickLayerMask = ~(1 << 3);
        f.Tap(new Vector2(screen.X, screen.Y));
        Assert.Equal(["enter", "down", "up", "click"], farRec.Events);
        // The pointer has not moved, but its target has: the near object gets its exit when the
        // ray starts to find the far one.
        Assert.Equal("exit", nearRec.Events[^1]);
    }
}
