/*
 * Covers the arrows that point at targets outside the screen, from the bare geometry up to a whole
 * level. The geometry tests feed screen points to IndicatorPointerHelper; IndicatorScene adds a
 * camera and a pool, and its tests hand out an arrow, tick, and read the result. Each arrow is an
 * object with a child graphic: handing out and returning switch the object, while the frame update
 * switches the graphic. The level tests use an ObstacleScene to check who is given an arrow and
 * when it is taken back.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;
using Fivefold.Game.Level;
using Fivefold.Game.Tests.Combat;

namespace Fivefold.Game.Tests.Interface;

public sealed class IndicatorGeometryTests
{
    // A 1000 × 2000 screen: centre (500, 1000), the border rectangle from (50, 100) to (950, 1900).
    static readonly Vector3 Centre = IndicatorPointerHelper.ScreenCentre(new Vector2(1000f, 2000f));
    /// <summary>
    /// Half sizes measured from the centre, not corner positions: 90 % of half the screen, here
    /// (450, 900).
    /// </summary>
    static readonly Vector3 Bounds = IndicatorPointerHelper.ScreenBounds(new Vector2(1000f, 2000f));

    /// <summary>
    /// Worked example: (2500, 1500) lies (2000, 500) from the centre, a slope of 0.25, so at the
    /// side edge, 450 out, it is 112.5 up: (950, 1112.5). Behind the camera the offset is reversed:
    /// (800, 1600) gives (300, 600), turned to (-300, -600), which meets the border at its corner
    /// (50, 100).
    /// </summary>
    [Theory]
    [InlineData(900f, 1000f, 5f, 950f, 1000f, 0f)]            // right, on the centre's height
    [InlineData(-300f, 1000f, 5f, 50f, 1000f, 180f)]          // left
    [InlineData(500f, 2600f, 5f, 500f, 1900f, 90f)]           // straight above
    [InlineData(500f, -3000f, 5f, 500f, 100f, -90f)]          // straight below
    [InlineData(2500f, 1500f, 5f, 950f, 1112.5f, 14.036243f)] // right and a little up: the side edge
    [InlineData(1500f, 3000f, 5f, 950f, 1900f, 63.434948f)]   // through the corner
    [InlineData(800f, 1600f, -5f, 50f, 100f, -116.56505f)]    // behind the camera, projected upper right: lower left
    [InlineData(500f, 1500f, -5f, 500f, 100f, -90f)]          // behind, projected above: below
    public void ArrowSitsOnTheBorder_OnTheRayTowardTheTarget(float px, float py, float pz, float x, float y, float degrees)
    {
        // One variable is both input and result: it goes in as a projected point whose Z tells
        // front from behind, and comes back as the border position with Z at 0.
        var p = new Vector3(px, py, pz);
        IndicatorPointerHelper.GetArrowIndicatorPositionAndAngle(ref p, out float angle, Centre, Bounds);
        Assert.Equal(x, p.X, 0.05f);
        Assert.Equal(y, p.Y, 0.05f);
        Assert.Equal(0f, p.Z);
        // The helper answers in radians, counted from +x toward +y; the table holds degrees.
        Assert.Equal(degrees, angle * 180f / MathF.PI, 0.001f);
    }

    [Theory]
    [InlineData(10f, 10f, 1f, true)]
    [InlineData(999f, 1999f, 0.01f, true)]
    [InlineData(10f, 10f, 0f, false)]    // in the camera's plane
    [InlineData(10f, 10f, -1f, false)]   // behind
    [InlineData(0f, 10f, 1f, false)]     // on the left edge
    [InlineData(1000f, 10f, 1f, false)]  // on the right edge
    [InlineData(10f, 0f, 1f, false)]     // on the bottom edge
    [InlineData(10f, 2000f, 1f, false)]  // on the top edge
    public void Visible_OnlyStrictlyInsideTheScreenAndInFront(float x, float y, float z, bool visible) =>
        Assert.Equal(visible, IndicatorPointerHelper.IsTargetVisible(new Vector3(x, y, z), new Vector2(1000f, 2000f)));
}

/// <summary>A camera at the origin looking along +z over a 1280 × 720 screen, and a pool of arrows.</summary>
internal sealed class IndicatorScene
{
    public IndicatorScene(int arrows)
    {
        Runtime = new Runtime(1);
        using (Runtime.BeginBuild())
        {
            var cam = Runtime.CreateObject("MainCamera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>();
            var canvas = Runtime.CreateObject("Ui");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            var holder = Runtime.CreateObject("Indicators", canvas.Transform);
            holder.AddComponent<UiRect>();
            for (int i = 0; i < arrows; i++)
            {
                var arrow = Runtime.CreateObject($"Indicator{i}", holder.Transform);
                arrow.AddComponent<UiRect>();
                var pointer = arrow.AddComponent<IndicatorPointer>();
                var graphic = Runtime.CreateObject("Arrow", arrow.Transform);
                // The pointer is told which child to show and hide; its own object stays active
                // while a target is assigned, so it can go on updating.
                pointer.pointerRectTransform = graphic.AddComponent<UiRect>();
                graphic.AddComponent<UiImage>().Shape = UiShape.Arrow;
                // A pooled arrow stays inactive until it is handed out.
                arrow.SetActive(false);
            }
            // Added last, when the arrows are already children of the holder. Nothing here fills
            // the manager's pool, so it has to collect them itself.
            Manager = holder.AddComponent<IndicatorsManager>();
        }
        World.SetScreenSize(1280, 720);
        // The first tick comes after the build and the screen size, so the components begin with
        // 1280 × 720 in place.
        Runtime.Tick(0.02f);
    }

    public Runtime Runtime { get; }
    public Camera Camera { get; }
    public IndicatorsManager Manager { get; }
    public RenderWorld World => Runtime.GetSystem<RenderWorld>()!;

    /// <summary>
    /// An empty object will do as a target: the tests vary only its position, its active state and
    /// whether it still exists.
    /// </summary>
    public Transform Target(string name, Vector3 at)
    {
        var o = Runtime.CreateObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    public void Step() => Runtime.Tick(0.02f);
}

public sealed class IndicatorPointerTests
{
    /// <summary>
    /// The centre is (640, 360) and the border lies 576 and 324 from it, 90 % of each half. That
    /// gives 640 ± 576 = 1216 or 64 across, and 360 ± 324 = 684 or 36 in height.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, false, 0f, 0f)]       // in view: no arrow
    [InlineData(100f, 0f, 10f, true, 1216f, 360f)]  // far right: the right border, 5 % inside
    [InlineData(-100f, 0f, 10f, true, 64f, 360f)]   // far left
    [InlineData(0f, 100f, 10f, true, 640f, 684f)]   // far above
    [InlineData(0f, -100f, 10f, true, 640f, 36f)]   // far below
    [InlineData(-2f, 0f, -10f, true, 64f, 360f)]    // behind and to the left: the left border, though it projects right
    [InlineData(0f, 3f, -10f, true, 640f, 684f)]    // behind and above
    public void Arrow_ShowsOnlyForTargetsOutOfView_AtTheBorderTowardThem(float x, float y, float z, bool shown, float ax, float ay)
    {
        var s = new IndicatorScene(1);
        var target = s.Target("Robot", new Vector3(x, y, z));
        s.Manager.AssignPointerToTarget(target);
        s.Step();

        var arrow = s.Manager.activePointers[0];
        Assert.Equal(shown, arrow.pointerRectTransform!.SceneObject.ActiveSelf);
        // A hidden arrow's place and rotation carry no promise, so they are checked only when it
        // shows.
        if (!shown) return;
        Assert.Equal(ax, arrow.Transform.Position.X, 0.5f);
        Assert.Equal(ay, arrow.Transform.Position.Y, 0.5f);
        // The graphic points along its +x: turned toward the target.
        var pointing = Vector3.Transform(Vector3.UnitX, arrow.Transform.Rotation);
        // Every shown case lies away from the centre, so this vector has a length to normalize. A
        // dot product near 1 means both directions agree.
        var toArrow = Vector3.Normalize(arrow.Transform.Position - new Vector3(640f, 360f, 0f));
        Assert.True(Vector3.Dot(pointing, toArrow) > 0.999f, $"the arrow points {pointing}, its place lies {toArrow} from the centre");
    }

    [Fact]
    public void Arrow_HidesForAnInactiveOrRemovedTarget_OnOrOffScreen()
    {
        var s = new IndicatorScene(2);
        var inView = s.Target("InView", new Vector3(0f, 0f, 10f));
        var offScreen = s.Target("Off", new Vector3(100f, 0f, 10f));
        s.Manager.AssignPointerToTarget(inView);
        s.Manager.AssignPointerToTarget(offScreen);
        // The two arrows start from different states: the one for the target in view was due to be
        // hidden anyway, while the other would show if inactivity were ignored.
        inView.SceneObject.SetActive(false);
        offScreen.SceneObject.SetActive(false);
        s.Step();
        Assert.All(s.Manager.activePointers, a => Assert.False(a.pointerRectTransform!.SceneObject.ActiveSelf));

        // Back on, then removed from the scene altogether.
        offScreen.SceneObject.SetActive(true);
        s.Step();
        // The arrow shows again without a new assignment, so an inactive target keeps its arrow.
        Assert.True(s.Manager.activePointers[1].pointerRectTransform!.SceneObject.ActiveSelf);
        // Destroyed at once, so the next tick meets a target that no longer exists. The pointer
        // remains in activePointers and only its graphic goes out.
        s.Runtime.DestroyImmediate(offScreen.SceneObject);
        s.Step();
        Assert.False(s.Manager.activePointers[1].pointerRectTransform!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Arrow_FollowsAResizedWindow_IntoPortrait()
    {
        var s = new IndicatorScene(1);
        var target = s.Target("Robot", new Vector3(100f, 0f, 10f));
        s.Manager.AssignPointerToTarget(target);
        s.Step();
        var arrow = s.Manager.activePointers[0];
        Assert.Equal(1216f, arrow.Transform.Position.X, 0.5f);

        s.World.SetScreenSize(720, 1280);
        s.Step();

        // Centre and border have to be worked out again from the new size: half of 720 × 1280,
        // then 90 % of that. The right border moves to 360 + 324 = 684.
        Assert.Equal(new Vector3(360f, 640f, 0f), arrow.screenCenter);
        Assert.Equal(new Vector3(324f, 576f, 0f), arrow.screenBounds);
        Assert.Equal(684f, arrow.Transform.Position.X, 0.5f);
        Assert.Equal(640f, arrow.Transform.Position.Y, 0.5f);

        // A target just inside the old width is now off the narrow screen.
        var near = s.Target("Near", s.Camera.ScreenToWorldPoint(new Vector3(1000f, 640f, 10f)));
        // Projecting the placed point back gives an x of about 1000, which fits a width of 1280
        // but not one of 720.
        Assert.False(IndicatorPointerHelper.IsTargetVisible(s.Camera.WorldToScreenPoint(near.Position), new Vector2(720f, 1280f)));
    }
}

public sealed class IndicatorsManagerTests
{
    [Fact]
    public void Arrows_MakeNoGarbage_FrameAfterFrame()
    {
        var s = new IndicatorScene(3);
        var moving = s.Target("Moving", new Vector3(100f, 0f, 10f));
        s.Manager.AssignPointerToTarget(moving);
        s.Manager.AssignPointerToTarget(s.Target("Seen", new Vector3(0f, 0f, 10f)));
        s.Manager.AssignPointerToTarget(s.Target("Behind", new Vector3(0f, 0f, -10f)));
        // Warm-up frames, so that one-time allocations of the first calls fall outside the counted
        // windows.
        for (int i = 0; i < 30; i++) s.Step();
        // The least of three windows: a test running beside this one can show up once in a thread's count.
        long least = long.MaxValue;
        // An allocation made on every frame would show in all three windows, so the least is zero
        // only if one window had none.
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 120 × 0.1 is 12 radians, nearly two full swings of 40 units to either side, so the
            // arrow changes between shown and hidden several times per window.
            for (int i = 0; i < 120; i++)
            {
                // Across the view and out again: arrows show and hide.
                moving.Position = new Vector3(MathF.Sin(i * 0.1f) * 40f, 0f, 10f);
                s.Step();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void HandOut_TakesTheFirstFreeArrow_AndAnEmptyPoolGivesNoneWithOneWarning()
    {
        var s = new IndicatorScene(2);
        // A copy in the starting order, because handing out takes arrows off the manager's own
        // list.
        var pool = s.Manager.indicatorPointers.ToArray();
        var a = s.Target("A", Vector3.One);
        var b = s.Target("B", Vector3.One);
        var c = s.Target("C", Vector3.One);
        using var log = s.Runtime.Log.Capture();

        s.Manager.AssignPointerToTarget(a);
        s.Manager.AssignPointerToTarget(b);
        s.Manager.AssignPointerToTarget(c);

        Assert.Equal(pool, s.Manager.activePointers);
        Assert.Same(a, pool[0].target);
        Assert.Same(b, pool[1].target);
        Assert.True(pool[0].SceneObject.ActiveSelf);
        // The target that got no arrow leaves no entry behind, so a lookup cannot find a pointer
        // that was never assigned.
        Assert.False(s.Manager.enemyToPointerDictionary.ContainsKey(c));
        Assert.Single(log.OfLevel(LogLevel.Warning));
        // One more frame has to run without an exception while a target goes unserved.
        s.Step();
    }

    [Fact]
    public void Remove_ReturnsTheArrowToTheEndOfThePoolHidden_AndAnUnknownTargetDoesNothing()
    {
        var s = new IndicatorScene(3);
        var pool = s.Manager.indicatorPointers.ToArray();
        var a = s.Target("A", Vector3.One);
        var b = s.Target("B", Vector3.One);
        s.Manager.AssignPointerToTarget(a);
        s.Manager.AssignPointerToTarget(b);

        // A target that was never assigned must leave both active arrows alone.
        s.Manager.RemoveActivePointer(s.Target("Stranger", Vector3.One));
        Assert.Equal(2, s.Manager.activePointers.Count);

        s.Manager.RemoveActivePointer(a);
        Assert.False(pool[0].SceneObject.ActiveSelf);
        // Two hand-outs left only pool[2]; the returned arrow goes behind it, so it is the last to
        // be used again.
        Assert.Equal([pool[2], pool[0]], s.Manager.indicatorPointers);
        Assert.Equal([pool[1]], s.Manager.activePointers);

        s.Manager.RemoveActivePointer(a); // a second time: still hidden, not pooled twice
        Assert.Equal(2, s.Manager.indicatorPointers.Count);
    }
}

public sealed class LevelIndicatorTests
{
    static (ObstacleScene scene, IndicatorsManager indicators, List<ObstacleTestBrain> enemies) Level(LevelType type, int enemies, int arrows)
    {
        // Filled by the callback while the ObstacleScene is being built, hence null at first and
        // the null-forgiving return below.
        IndicatorsManager? indicators = null;
        var list = new List<ObstacleTestBrain>();
        var scene = new ObstacleScene(type, s =>
        {
            var ui = s.Runtime.CreateObject("UIService").AddComponent<UIService>();
            var holder = s.Runtime.CreateObject("Indicators");
            for (int i = 0; i < arrows; i++)
            {
                var arrow = s.Runtime.CreateObject($"Indicator{i}", holder.Transform);
                // These arrows are given no graphic, so the level tests look at who holds an arrow
                // and not at what it displays.
                arrow.AddComponent<IndicatorPointer>();
                arrow.SetActive(false);
            }
            ui.indicatorsManager = indicators = holder.AddComponent<IndicatorsManager>();
            if (type == LevelType.Runner) s.Runtime.CreateObject("Finish").AddComponent<EndPlatformCollider>();
            for (int i = 0; i < enemies; i++) list.Add(Brain(s, $"Enemy{i}", false));
            // The player's brain is left out of the returned list, so comparing that list with the
            // arrows' targets also shows that the player gets none.
            Brain(s, "Player", true);
        });
        return (scene, indicators!, list);
    }

    static ObstacleTestBrain Brain(ObstacleScene s, string name, bool isPlayer)
    {
        var brain = s.Runtime.CreateObject(name).AddComponent<ObstacleTestBrain>();
        brain.isPlayer = isPlayer;
        brain.health = 3;
        return brain;
    }

    [Fact]
    public void ActionLevel_GivesEveryEnemyAnArrowAFrameAfterTheStart_AndADeathTakesItBack()
    {
        var (scene, indicators, enemies) = Level(LevelType.Action, enemies: 3, arrows: 4);
        Assert.Empty(indicators.activePointers);
        scene.Step(2);
        // Compares order as well as content: arrows are handed out in the order the enemies were
        // created.
        Assert.Equal(enemies.Select(e => e.Transform), indicators.activePointers.Select(a => a.target!));

        // The death is reported straight to the level manager; the brain's health plays no part
        // here.
        scene.Manager.GetEnemiesDeathReport(enemies[1]);

        Assert.Equal(2, indicators.activePointers.Count);
        Assert.DoesNotContain(indicators.activePointers, a => a.target == enemies[1].Transform);
        Assert.Single(scene.Manager.diedEnemyBrains);
    }

    [Fact]
    public void ActionLevel_WithTooFewArrows_StillCountsTheDeathOfAnEnemyWithoutOne()
    {
        var (scene, indicators, enemies) = Level(LevelType.Action, enemies: 3, arrows: 1);
        using var log = scene.Runtime.Log.Capture();
        scene.Step(2);
        // Three enemies share one arrow, so two go without, and each of them causes a warning of
        // its own.
        Assert.Equal(2, log.OfLevel(LogLevel.Warning).Count(l => l.Message.Contains("arrow")));

        // Enemy 2 never had an arrow, and its death must count all the same. Enemy 0 holds the
        // only one, so the active list is empty once both are reported.
        scene.Manager.GetEnemiesDeathReport(enemies[2]);
        scene.Manager.GetEnemiesDeathReport(enemies[0]);

        Assert.Equal(2, scene.Manager.diedEnemyBrains.Count);
        Assert.Equal("2x", scene.Manager.GetHandsKilledCount());
        Assert.Empty(indicators.activePointers);
        Assert.Empty(log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void RunnerLevel_PointsOneArrowAtTheFinish()
    {
        var (scene, indicators, _) = Level(LevelType.Runner, enemies: 2, arrows: 3);
        scene.Step(2);
        // Two enemies and three arrows are at hand, so a single active arrow shows that a runner
        // level gives its enemies none.
        var arrow = Assert.Single(indicators.activePointers);
        Assert.NotNull(arrow.target!.SceneObject.GetComponent<EndPlatformCollider>());
    }
}
