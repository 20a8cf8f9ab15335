/*
 * Tests the developer tools: the frame rate and time scale readout, the key, click and collision
 * relays, the up lock, the IK marker switch and the debug line shapes. The relay tests share one
 * pattern: DevScene.Notes makes an event list that writes a fixed word into the Notebook, the test
 * plays input or contacts, and the order of words shows what was called. Input and readout tests
 * advance through DevScene.Step, while the shape tests draw straight into a runtime's line buffer
 * and need no tick.
 */
using System.Numerics;
using Fivefold.Engine.Events;
using Fivefold.Engine.Input;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Devtools;

namespace Fivefold.Game.Tests.Devtools;

/// <summary>Writes down what event lists call on it.</summary>
public sealed class Notebook : Component
{
    [NonSerialized] public List<string> lines = new();
    /// <summary>
    /// Event lists call this by its method name with a stored argument, so it must keep a single
    /// string parameter.
    /// </summary>
    public void Note(string line) => lines.Add(line);
}

/// <summary>A runtime with scripted input over a 1280 × 720 screen and a notebook for event lists.</summary>
internal sealed class DevScene
{
    public readonly Runtime Runtime = new(1);
    public readonly SyntheticInput Keys = new();
    public readonly Notebook Book;

    public DevScene()
    {
        Runtime.GetOrAddSystem<RenderWorld>().SetScreenSize(1280, 720);
        Runtime.GetOrAddSystem<InputSystem>().Backend = Keys;
        Book = Runtime.CreateObject("Notebook").AddComponent<Notebook>();
    }

    /// <summary>
    /// Returns a new list on every call, so two fields never share listeners; one invocation adds
    /// one line to the Book.
    /// </summary>
    public EventList Notes(string line)
    {
        var list = new EventList();
        list.AddListener(Book, nameof(Notebook.Note), line);
        return list;
    }

    public void Step(float dt = 1f / 60f) => Runtime.Tick(dt);

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so repeated calls count as
    /// separate presses.
    /// </summary>
    public void Press(Key key)
    {
        Keys.SetKey(key, true);
        Step();
        Keys.SetKey(key, false);
        Step();
    }
}

public sealed class DebugToolTests
{
    /// <summary>
    /// The time scale is set after the first tick, so the tool has already run a frame at the
    /// runtime's initial scale when the test value arrives.
    /// </summary>
    static (DevScene scene, DebugTool tool) Tool(float timeScale)
    {
        var s = new DevScene();
        var tool = s.Runtime.CreateObject("DevTools").AddComponent<DebugTool>();
        tool.debugger = true;
        s.Step();
        s.Runtime.Time.TimeScale = timeScale;
        return (s, tool);
    }

    [Theory]
    [InlineData(1f, Key.UpArrow, 1.1f, "TimeScale updated to [1.1]")]
    [InlineData(1f, Key.DownArrow, 0.9f, "TimeScale updated to [0.9]")]
    [InlineData(0f, Key.UpArrow, 0.1f, "TimeScale updated to [0.1]")]
    [InlineData(0.2f, Key.DownArrow, 0.1f, "TimeScale updated to [0.1]")]
    [InlineData(0.1f, Key.DownArrow, 0.1f, null)] // the floor: 0.1 − 0.1 is not above 0
    public void ArrowKeys_StepTheTimeScaleByATenth_NeverBelowATenth(float start, Key key, float expected, string? line)
    {
        // With a start of 0 the up key still works, so a frozen game can be set moving again from
        // the keyboard.
        var (s, _) = Tool(start);
        using var log = s.Runtime.Log.Capture();
        s.Press(key);
        Assert.Equal(expected, s.Runtime.Time.TimeScale, 0.00001f);
        // Other messages may be logged in the same frames, so only those about the time scale are
        // compared; a refused step must log none.
        var infos = log.OfLevel(LogLevel.Info).Select(l => l.Message).Where(m => m.StartsWith("TimeScale")).ToList();
        if (line == null) Assert.Empty(infos);
        else Assert.Equal([line], infos);
    }

    [Fact]
    public void DownArrow_FromOne_StopsAtExactlyATenth_WithoutDrift()
    {
        var (s, _) = Tool(1f);
        // Nine presses go from 1 to 0.1 and the other six are refused. The comparisons here have
        // no tolerance, so the rounding error that builds up when 0.1f is subtracted again and
        // again must not remain.
        for (int i = 0; i < 15; i++) s.Press(Key.DownArrow);
        Assert.Equal(0.1f, s.Runtime.Time.TimeScale);
        for (int i = 0; i < 9; i++) s.Press(Key.UpArrow);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void ArrowKeys_DoNothing_WhenTheTimeScaleIsNotShown()
    {
        var (s, tool) = Tool(1f);
        // This one flag both hides the line and switches off the arrow keys.
        tool.showTimescale = false;
        s.Press(Key.UpArrow);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
        Assert.False(tool.TimeScaleLine!.SceneObject.ActiveSelf);
    }

    [Theory]
    // Rates between whole numbers, as the ceiling of the smoothed rate rounds them up.
    [InlineData(1f / 45.5f, 1f, "FPS : 46", 1f, 0.92156863f, 0.015686275f, "TimeScale : 1.0", 0f, 1f)]
    [InlineData(1f / 29.5f, 0.5f, "FPS : 30", 1f, 0.92156863f, 0.015686275f, "TimeScale : 0.5", 1f, 0f)]
    [InlineData(1f / 22.5f, 1.1f, "FPS : 23", 1f, 0f, 0f, "TimeScale : 1.1", 1f, 0f)]
    [InlineData(1f / 45.5f, 0f, "FPS : 46", 1f, 0.92156863f, 0.015686275f, "TimeScale : 0.0", 1f, 0f)] // frozen: still measured
    public void Readout_ShowsTheRateAndTimeScale_InTheirColours(float frame, float timeScale, string fps, float fr, float fg, float fb, string time, float tr, float tg)
    {
        // The rate is measured in real time, not scaled time: the last case has a time scale of 0
        // and still shows 46. The time scale line is green at exactly 1.0 in these cases and red
        // at 0, 0.5 and 1.1.
        var (s, tool) = Tool(timeScale);
        // The rate is smoothed, so 120 equal frames let it settle before the text is read; 45.5
        // then rounds up to 46.
        for (int i = 0; i < 120; i++) s.Step(frame);
        Assert.Equal(fps, tool.FpsLine!.Text);
        Assert.Equal(new Color(fr, fg, fb, 1f), tool.FpsLine.Color);
        Assert.Equal(time, tool.TimeScaleLine!.Text);
        Assert.Equal(new Color(tr, tg, 0f, 1f), tool.TimeScaleLine.Color);
    }

    [Fact]
    public void FramesOfNoTime_LeaveTheRateFinite()
    {
        var (s, tool) = Tool(0f);
        // A frame of 0 s would give an infinite rate if divided, and an infinity taken into the
        // smoothed value would never leave it.
        for (int i = 0; i < 30; i++) s.Step(0f);
        Assert.True(float.IsFinite(tool._fps));
        Assert.Equal("FPS : 0", tool.FpsLine!.Text);
        // Shows that the smoothing recovers after the empty frames: 47.5 is reached closely enough
        // within 60 frames to round up to 48.
        for (int i = 0; i < 60; i++) s.Step(1f / 47.5f);
        Assert.Equal(48f, tool._fps);
    }

    [Fact]
    public void Readout_HidesWithTheToolAndLinesSpanTheWidthOfAPortraitWindow()
    {
        var (s, tool) = Tool(1f);
        // The tool starts out shown here, so the first toggle hides it and the second brings it
        // back.
        tool.ToggleShown();
        s.Step();
        Assert.False(tool.FpsLine!.IsActiveAndEnabled);
        tool.ToggleShown();
        // The window changes size after the lines were made, so their layout has to follow the new
        // width of 720, to within 4 pixels at either side.
        s.Runtime.GetSystem<RenderWorld>()!.SetScreenSize(720, 1280);
        s.Step();
        var (min, size) = tool.FpsLine.Rect.GetScreenBounds();
        Assert.True(tool.FpsLine.IsActiveAndEnabled);
        Assert.InRange(min.X, 0f, 4f);
        Assert.InRange(min.X + size.X, 716f, 720f);
        Assert.InRange(min.Y + size.Y, 1270f, 1280f);
    }

    [Fact]
    public void Readout_MakesNoGarbage_OnceEachValueHasBeenShown()
    {
        var (s, tool) = Tool(1f);
        // Warms up first, so that texts and buffers made once for a value are not counted in the
        // windows below.
        for (int i = 0; i < 120; i++) s.Step();
        // The least of three windows: a test running beside this one can show up once in a thread's count.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            // Counts this thread only, so the measurement relies on Tick doing its work on the
            // calling thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) s.Step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Garbage made every frame would appear in all three windows and keep the least above 0.
        Assert.Equal(0, least);
        Assert.StartsWith("FPS : ", tool.FpsLine!.Text);
    }
}

public sealed class RelayTests
{
    [Fact]
    public void KeyHandler_CallsDownThenHeldInTheFrameOfThePress_HeldWhileDown_AndUpOnRelease()
    {
        var s = new DevScene();
        var handler = s.Runtime.CreateObject("Keys").AddComponent<KeyHandler>();
        handler.key = Key.K;
        handler.onKeyUp = s.Notes("up");
        handler.onKey = s.Notes("held");
        handler.onKeyDown = s.Notes("down");
        // A frame with the key untouched must write nothing, as the expected list begins with the
        // press.
        s.Step();
        s.Keys.SetKey(Key.K, true);
        s.Step();
        s.Step();
        s.Keys.SetKey(Key.K, false);
        s.Step();
        s.Step();
        // The press frame gives down and held, the next frame held, the release frame up without
        // held, and the last frame nothing.
        Assert.Equal(["down", "held", "held", "up"], s.Book.lines);
    }

    [Fact]
    public void ClickHandler_TurnsAClickOnItsGraphicIntoItsLists()
    {
        var s = new DevScene();
        var canvas = s.Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        var o = s.Runtime.CreateObject("Button", canvas.Transform);
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(200f, 200f);
        o.AddComponent<UiImage>();
        var clicks = o.AddComponent<ClickHandler>();
        clicks.onMouseDown = s.Notes("down");
        clicks.onMouseUp = s.Notes("up");
        clicks.onMouseUpAsButton = s.Notes("click");
        clicks.onMouseExit = null;
        s.Step();
        // The middle of the 1280 × 720 screen, where the 200 × 200 button lies.
        s.Keys.Press(new Vector2(640f, 360f));
        s.Step();
        s.Keys.Release();
        s.Step();
        // The click comes after the up, in the frame of the release, since no later frame is run.
        Assert.Equal(["down", "up", "click"], s.Book.lines.Where(l => l != "enter" && l != "over").ToList());
    }

    // Entries: D = disabled, P = tag "Player", * = any tag. The other object is tagged "Player" or "Enemy".
    [Theory]
    [InlineData("* * *", "Enemy", "0 1 2")]
    [InlineData("* P *", "Player", "0 1 2")]
    [InlineData("* P *", "Enemy", "0")]       // the walk stops at the first non-matching entry
    [InlineData("P * *", "Enemy", "")]
    [InlineData("* D *", "Enemy", "0")]       // and at the first disabled one
    [InlineData("D * *", "Player", "")]
    public void CollisionHandler_WalksItsEntriesInOrder_StoppingAtTheFirstDisabledOrNonMatching(string entries, string otherTag, string expected)
    {
        var s = new DevScene();
        var handler = s.Runtime.CreateObject("Zone").AddComponent<CollisionHandler>();
        var kinds = entries.Split(' ');
        for (int i = 0; i < kinds.Length; i++)
        {
            // Both lists get the same pattern and every entry writes its own index, so one
            // expected string serves both passes. For "* P *" against "Enemy", entry 0 writes 0,
            // entry 1 wants "Player" and ends the walk, and entry 2 is not reached although it
            // would match.
            handler.triggers.Add(new triggerHandler { disable = kinds[i] == "D", otherTransformTag = kinds[i] == "P" ? "Player" : "", onTriggerEnter = s.Notes($"{i}") });
            handler.collisions.Add(new collisionHandler { disable = kinds[i] == "D", otherTransformTag = kinds[i] == "P" ? "Player" : "", onCollisionStay = s.Notes($"{i}") });
        }
        var other = s.Runtime.CreateObject("Other");
        other.Tag = otherTag;
        var collider = other.AddComponent<SphereCollider>();

        // The callbacks are called directly, so no physics step is needed and only the walk
        // through the entries is tested.
        handler.OnTriggerEnter(collider);
        var triggers = string.Join(' ', s.Book.lines);
        // The first result is already joined into a string, so clearing the lines keeps the two
        // passes apart.
        s.Book.lines.Clear();
        // The handler hears 2D callbacks only in this mode; without the switch the second pass
        // would write nothing.
        handler.type = PhysicType.Physic_2D;
        handler.OnCollisionStay2D(other);

        Assert.Equal(expected, triggers);
        Assert.Equal(expected, string.Join(' ', s.Book.lines));
    }

    [Fact]
    public void CollisionHandler_HearsOnlyContactsOfItsOwnKind()
    {
        var s = new DevScene();
        var handler = s.Runtime.CreateObject("Zone").AddComponent<CollisionHandler>();
        handler.triggers.Add(new triggerHandler { onTriggerEnter = s.Notes("enter"), onTriggerStay = s.Notes("stay"), onTriggerExit = s.Notes("exit") });
        handler.collisions.Add(new collisionHandler { onCollisionEnter = s.Notes("hit"), onCollisionExit = s.Notes("apart") });
        var other = s.Runtime.CreateObject("Other");
        var collider = other.AddComponent<SphereCollider>();

        // In 3D mode the two 2D calls are dropped and the stay is heard. In 2D mode the 3D exit is
        // dropped and both 2D exits are heard, which leaves stay, exit, apart.
        handler.type = PhysicType.Physic_3D;
        handler.OnTriggerEnter2D(other);
        handler.OnCollisionEnter2D(other);
        handler.OnTriggerStay(collider);
        handler.type = PhysicType.Physic_2D;
        handler.OnTriggerExit(collider);
        handler.OnTriggerExit2D(other);
        handler.OnCollisionExit2D(other);
        handler.OnCollisionStay2D(other); // no stay list set on the entry: skipped

        Assert.Equal(["stay", "exit", "apart"], s.Book.lines);
    }

    [Fact]
    public void CollisionHandler_ReceivesRealTriggerContacts()
    {
        var s = new DevScene();
        var zone = s.Runtime.CreateObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f);
        box.IsTrigger = true;
        var handler = zone.AddComponent<CollisionHandler>();
        handler.triggers.Add(new triggerHandler { otherTransformTag = "Player", onTriggerEnter = s.Notes("in") });
        var ball = s.Runtime.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<RigidBody>();
        // The ball's underside starts at 2.7 and the box's top is at 1, so it falls 1.7 before
        // touching. The loop ends at the first line written, or after 60 frames (1.2 s) so that a
        // missed contact fails instead of hanging.
        for (int i = 0; i < 60 && s.Book.lines.Count == 0; i++) s.Step(0.02f);
        Assert.Equal(["in"], s.Book.lines);
    }
}

public sealed class UpLockerTests
{
    [Fact]
    public void UpLocker_KeepsTheUpItHadAtCreation_WhileItsParentTurns()
    {
        var s = new DevScene();
        var parent = s.Runtime.CreateObject("Arm");
        var child = s.Runtime.CreateObject("Lamp", parent.Transform);
        // Tilted before the locker is added, so the up to be kept differs from both the world's
        // and the parent's.
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var expectedUp = child.Transform.Up;
        child.AddComponent<UpLocker>();
        // Lets the locker run once before the parent turns, while the up is still the expected
        // one.
        s.Step();

        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // Checked before the next tick: the turn has moved the child's up by more than about 26
        // degrees, so the last check can pass only if the locker brings it back.
        Assert.True(Vector3.Dot(child.Transform.Up, expectedUp) < 0.9f);
        s.Step();

        // A dot product of 0.99999 allows an error of roughly a quarter of a degree.
        Assert.True(Vector3.Dot(child.Transform.Up, expectedUp) > 0.99999f, $"up is {child.Transform.Up}, expected {expectedUp}");
    }
}

public sealed class HandEditorControlTests
{
    [Fact]
    public void IkMarkers_AreHiddenInPlay_AndCanBeSwitchedBackOn()
    {
        var s = new DevScene();
        var markers = new[] { s.Runtime.CreateObject("T0").AddComponent<MeshRenderer>(), s.Runtime.CreateObject("T1").AddComponent<MeshRenderer>() };
        var control = s.Runtime.CreateObject("Hand").AddComponent<HandEditorControl>();
        // The markers sit on objects of their own, so the control reaches them only through this
        // array, which must be set before the first tick hides them.
        control.ikTargetRenderers = markers;
        s.Step();
        Assert.All(markers, m => Assert.False(m.Enabled));
        // Takes effect at once, with no tick between the call and the check.
        control.EnableIkRenderers();
        Assert.All(markers, m => Assert.True(m.Enabled));
        control.DisableIkRenderers();
        Assert.All(markers, m => Assert.False(m.Enabled));
    }
}

public sealed class DebugShapesTests
{
    /// <summary>
    /// Every runtime has its own switch and line buffer, so a test can fill several worlds and
    /// compare them without mixing their lines.
    /// </summary>
    static (Runtime runtime, DebugShapeBuffer shapes) World(bool on)
    {
        var runtime = new Runtime(1);
        var world = runtime.GetOrAddSystem<RenderWorld>();
        world.DebugDrawingEnabled = on;
        return (runtime, world.DebugShapes);
    }

    [Fact]
    public void Point_IsFifteenLinesAroundIt_WithinItsScale()
    {
        var (runtime, shapes) = World(on: true);
        var at = new Vector3(1f, 2f, 3f);
        DebugShapes.DrawPoint(runtime, at, Color.Black, 0.1f);
        Assert.Equal(15, shapes.LineCount);
        for (int i = 0; i < shapes.LineCount; i++)
        {
            var l = shapes.GetLine(i);
            // The upper bound is the distance from the centre to a corner of a cube with side 0.1,
            // 0.1 × √3 / 2 ≈ 0.0866; the lower one rules out lines that start at the point itself.
            Assert.InRange(Vector3.Distance(l.From, at), 0.02f, 0.0866f);
            Assert.Equal(Color.Black, l.Color);
        }
    }

    [Fact]
    public void Sphere_IsThreeCirclesOfItsRadius()
    {
        var (runtime, shapes) = World(on: true);
        DebugShapes.DrawSphere(runtime, Vector3.Zero, 2f, Color.Cyan);
        // Three circles of 24 segments make 72 lines.
        Assert.Equal(72, shapes.LineCount);
        // Checking the start points is enough for closed circles, where the end of one segment is
        // the start of another. The other two circles cross the plane x = 0, but only the circle
        // about X has segments with both ends in it.
        for (int i = 0; i < shapes.LineCount; i++) Assert.Equal(2f, shapes.GetLine(i).From.Length(), 0.0001f);
        // One circle about each axis: each axis has 24 segments lying in its plane.
        Assert.Equal(24, Enumerable.Range(0, 72).Count(i => MathF.Abs(shapes.GetLine(i).From.X) < 1e-5f && MathF.Abs(shapes.GetLine(i).To.X) < 1e-5f));
    }

    [Fact]
    public void SphereRay_ToAnEndPoint_MatchesTheRayForm_AndAZeroLengthStaysAtTheStart()
    {
        var (runtime, shapes) = World(on: true);
        var start = new Vector3(0f, 1f, 0f);
        // From (0, 1, 0) to (0, 1, 4) is a length of 4 along Z, which the second form below is
        // given as direction and distance. Equal lists mean the same lines in the same order.
        DebugShapes.DrawSphereRay(runtime, start, new Vector3(0f, 1f, 4f), 0.5f, 3, Color.Yellow);
        var byEnd = Enumerable.Range(0, shapes.LineCount).Select(shapes.GetLine).ToList();
        var (second, byRay) = World(on: true);
        DebugShapes.DrawSphereRay(second, start, Vector3.UnitZ, 4f, 0.5f, 3, Color.Yellow);
        Assert.Equal(byEnd, Enumerable.Range(0, byRay.LineCount).Select(byRay.GetLine));
        // One line for the ray and 72 for each of the 3 spheres, 217 in all.
        Assert.Equal(1 + 3 * 72, byEnd.Count);

        var (third, near) = World(on: true);
        // A length of 1e-6 gives no reliable direction. The line and both spheres must still be
        // drawn, 145 lines, and every start point must lie within the radius of 0.5 around the
        // start; a NaN from a bad division would fail the range check.
        DebugShapes.DrawSphereRay(third, start, start + new Vector3(0f, 0f, 1e-6f), 0.5f, 2, Color.Yellow);
        Assert.Equal(1 + 2 * 72, near.LineCount);
        for (int i = 0; i < near.LineCount; i++) Assert.InRange(Vector3.Distance(near.GetLine(i).From, start), 0f, 0.5001f);
    }

    [Fact]
    public void Nothing_IsRecorded_WhileTheDebugDrawingIsOff()
    {
        var (runtime, shapes) = World(on: false);
        // With drawing off the calls must return normally and leave the buffer empty, so game code
        // can call them without testing the switch first.
        DebugShapes.DrawPoint(runtime, Vector3.Zero, Color.Black, 1f);
        DebugShapes.DrawCylinderSection(runtime, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 1f, 2f, 0f, 1f, 4, Color.Red);
        Assert.Equal(0, shapes.LineCount);
    }
}
