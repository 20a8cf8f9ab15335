/*
 * Checks where UI rectangles land on the screen for different window sizes, parents and rotations.
 * Fixture sets up a runtime, a render world of a given size and a canvas, and its Element method
 * adds rectangles below that canvas or another rectangle. Tests set anchors, offsets and sizes in
 * canvas units and compare them with screen bounds in pixels, measured from the lower-left corner
 * with Y upward. At 1280 × 720 the scale is 1, so the two units coincide there.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Ui;

namespace Fivefold.Engine.Tests.Ui;

public sealed class UiLayoutTests
{
    sealed class Fixture
    {
        public readonly Runtime Runtime = new();
        public readonly RenderWorld World;
        public readonly Canvas Canvas;

        public Fixture(int width, int height)
        {
            World = Runtime.GetOrAddSystem<RenderWorld>();
            World.SetScreenSize(width, height);
            var o = Runtime.CreateObject("Canvas");
            Canvas = o.AddComponent<Canvas>();
        }

        /// <summary>
        /// Both anchors are the same point, so size is the element's full size and position its
        /// offset from that point. Without a parent it goes directly under the canvas.
        /// </summary>
        public UiRect Element(string name, Vector2 anchor, Vector2 position, Vector2 size, UiRect? parent = null)
        {
            var o = Runtime.CreateObject(name, (parent ?? Canvas.Rect).Transform);
            var r = o.AddComponent<UiRect>();
            r.SetAnchors(anchor, anchor);
            r.SizeDelta = size;
            r.AnchoredPosition = position;
            return r;
        }
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void AnchoredElement_KeepsItsCornerAndScalesWithTheWindow(int width, int height, float scale)
    {
        var f = new Fixture(width, height);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var topRight = f.Element("TopRight", new Vector2(1f, 1f), new Vector2(-110f, -50f), new Vector2(200f, 80f));
        var (min, size) = topRight.GetScreenBounds();
        Assert.Equal(200f * scale, size.X, 2);
        Assert.Equal(80f * scale, size.Y, 2);
        // The centre is 110 left of the right edge and half the width is 100, so the left edge is
        // 210 in. At 1920 wide and scale 1.5 that is 1920 - 315 = 1605.
        Assert.Equal(width - 210f * scale, min.X, 2);
        Assert.Equal(height - 90f * scale, min.Y, 2);
    }

    [Fact]
    public void ResizingTheWindow_KeepsAnchoredPositions_AndStretchesStretchedElements()
    {
        var f = new Fixture(1280, 720);
        var bottomLeft = f.Element("BL", Vector2.Zero, new Vector2(100f, 60f), new Vector2(40f, 40f));
        var bar = f.Element("Bar", new Vector2(0f, 1f), new Vector2(200f, -50f), new Vector2(320f, 34f));
        var fill = f.Element("Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, bar);
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        // With anchors stretched over the parent, SizeDelta is added to the parent's size: 320 - 8
        // = 312 and 34 - 8 = 26.
        fill.SizeDelta = new Vector2(-8f, -8f);
        Assert.Equal(new Vector2(312f, 26f), fill.Size);

        // A wider window of another aspect: the geometric blend of 1.5 and 1.0 scales it by √1.5.
        f.World.SetScreenSize(1920, 720);
        float s = MathF.Sqrt(1.5f);
        Assert.Equal(s, f.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(100f, 60f), bottomLeft.AnchoredPosition);
        var (min, _) = bottomLeft.GetScreenBounds();
        // The centre is at 100 and half the size is 20, so the left edge is at 80 canvas units,
        // then scaled.
        Assert.Equal(80f * s, min.X, 2);
        Assert.Equal(40f * s, min.Y, 2);
        var (fillMin, fillSize) = fill.GetScreenBounds();
        var (barMin, barSize) = bar.GetScreenBounds();
        Assert.Equal(barSize.X - 8f * s, fillSize.X, 2);
        // The 8 units taken off the width are split evenly, which leaves 4 on each side.
        Assert.Equal(barMin.X + 4f * s, fillMin.X, 2);
        Assert.Equal(720f - 50f * s, barMin.Y + barSize.Y * 0.5f, 2);
    }

    [Fact]
    public void ReparentingKeepsTheScreenPosition_AndRereadsTheAnchoredPosition()
    {
        var f = new Fixture(1280, 720);
        // The holder's centre is at 640 + 300 = 940 and 360 + 100 = 460, which puts its lower-left
        // corner at (915, 435).
        var holder = f.Element("Holder", new Vector2(0.5f, 0.5f), new Vector2(300f, 100f), new Vector2(50f, 50f));
        var icon = f.Element("Icon", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(20f, 20f));
        var before = icon.Transform.Position;
        icon.Transform.SetParent(holder.Transform, keepWorldPose: true);
        Assert.Equal(before, icon.Transform.Position);
        // The icon's anchors now refer to the holder's lower-left corner, 25 from its centre.
        Assert.Equal(new Vector2(100f - 940f + 25f, 100f - 460f + 25f), icon.AnchoredPosition);

        // Moving the transform directly in screen pixels is read back as well.
        icon.Transform.Position = new Vector3(640f, 360f, 0f);
        // Measured from the holder's corner: 640 - 915 = -275 and 360 - 435 = -75. Setting the
        // offset to zero below puts the icon on that corner.
        Assert.Equal(new Vector2(-275f, -75f), icon.AnchoredPosition);
        icon.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector3(915f, 435f, 0f), icon.Transform.Position);
    }

    [Fact]
    public void RotatedElement_TurnsAboutItsPivot_AndHitTestsItsTurnedShape()
    {
        var f = new Fixture(1280, 720);
        var bar = f.Element("Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 20f));
        bar.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
        var (min, size) = bar.GetScreenBounds();
        // A quarter turn swaps width and height about the centre at (640, 360), so the left edge
        // is 640 - 10 = 630.
        Assert.Equal(20f, size.X, 2);
        Assert.Equal(200f, size.Y, 2);
        Assert.Equal(630f, min.X, 2);
        // This point is 80 above the centre, inside the turned bar but outside the unturned one.
        // The next point, 80 to the right, is the reverse, so a hit test that ignored rotation
        // would fail both.
        Assert.True(bar.ContainsScreenPoint(new Vector2(640f, 440f)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(720f, 360f)));
    }
}
