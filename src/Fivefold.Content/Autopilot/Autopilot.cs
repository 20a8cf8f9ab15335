using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Interface;

namespace Fivefold.Content.Autopilot;

/// <summary>
/// A bot that plays the levels through the player's own input and nothing else: one finger that taps
/// the start panel, holds and drags the on-screen stick along the level's <see cref="AutopilotRoute"/>,
/// and lifts at the route's jump points. It is the input backend of the runtime's input system; it
/// looks at the game only to decide where to put its finger.
/// </summary>
public sealed partial class Autopilot : EngineSystem, IInputBackend
{
    /// <summary>Unscaled seconds the start panel shows before the tap, as a player would read it.</summary>
    public const float StartTapDelay = 0.5f;
    /// <summary>Unscaled seconds a win or lose panel shows before its button is tapped.</summary>
    public const float EndTapDelay = 1.5f;
    /// <summary>The axe counts as out of the path past this share of its swing, while swinging outward.</summary>
    public const float AxeClearShare = 0.45f;
    /// <summary>Scaled seconds without getting nearer the next point before the bot jumps to get unstuck.</summary>
    public const float StuckTime = 2.5f;
    /// <summary>A hand whose up axis has less height than this is on a wall.</summary>
    public const float OnWallUp = 0.5f;

    readonly SyntheticInput finger = new();
    InputSystem? input;

    // One finger: up, or pressed at the stick's base and dragged toward `stick`.
    bool pressed;
    Vector2 pressPoint;
    // A touch made this frame that lifts the next (a tap).
    bool liftNext;

    float panelClock;
    SceneObject? shownPanel;
    Hand_Brain? hand;
    float holdClock;
    bool holding;
    float lastAxeOffset = float.NaN;
    float bestDistance = float.MaxValue;
    float stuckClock;
    Vector3 lastDirection = Vector3.UnitZ;

    /// <summary>Taps the win panel's continue and the lose panel's try-again button, so play goes on by itself.</summary>
    public bool TapEndButtons { get; set; }

    /// <summary>The current level's route, or null outside a level or in a level without one.</summary>
    public AutopilotRoute? Route { get; private set; }

    /// <summary>Index of the point steered to next.</summary>
    public int PointIndex { get; private set; }

    public int Jumps { get; private set; }
    /// <summary>Jumps made to get unstuck, not asked for by the route.</summary>
    public int UnstuckJumps { get; private set; }

    protected override void Attached() => TakeInput();

    // The window's front end installs its own input when it opens; the bot takes the input back.
    protected override void EndOfFrame() => TakeInput();

    protected override void SceneLoaded(int buildIndex)
    {
        Route = Runtime.FindObjectOfType<AutopilotRoute>();
        // A route with no points is no route: the bot leaves the stick alone and says so once.
        if (Route != null && (Route.points == null || Route.points.Count == 0))
        {
            Log.Warning($"The autopilot route on {Route.SceneObject.Name} has no points; the autopilot will not steer in this level.");
            Route = null;
        }
        hand = null;
        PointIndex = 0;
        shownPanel = null;
        holding = false;
        lastAxeOffset = float.NaN;
        onRings = false;
        collecting = false;
        steeredTo = null;
        ResetStuck();
        // Whatever the finger did in the last scene, it starts off the screen.
        finger.Clear();
        pressed = liftNext = false;
    }

    public void Read(InputSnapshot snapshot)
    {
        Decide();
        finger.Read(snapshot);
    }

    void TakeInput()
    {
        input ??= Runtime.GetOrAddSystem<InputSystem>();
        if (!ReferenceEquals(input.Backend, this)) input.Backend = this;
    }

    void Decide()
    {
        if (liftNext)
        {
            liftNext = false;
            finger.Release();
            return;
        }
        var ui = UIService.Of(Runtime);
        var manager = ui?.uiManager;
        if (manager == null)
        {
            Lift();
            return;
        }
        var panel = ActivePanel(manager);
        if (!ReferenceEquals(panel, shownPanel))
        {
            shownPanel = panel;
            panelClock = 0f;
        }
        else panelClock += Runtime.Time.UnscaledDeltaTime;

        if (ReferenceEquals(panel, manager.startPanel))
        {
            if (panelClock >= StartTapDelay) Tap(new Vector2(Screen.Of(Runtime).Width * 0.5f, Screen.Of(Runtime).Height * 0.5f));
        }
        else if (ReferenceEquals(panel, manager.hudPanel)) Steer();
        else if (panel != null && TapEndButtons && panelClock >= EndTapDelay)
        {
            var button = ReferenceEquals(panel, manager.winPanel) ? ui!.uiPanelWin?.continueBtn : ui!.uiPanelLose?.tryAgainBtn;
            var rect = button?.SceneObject.GetComponent<UiRect>();
            if (rect != null)
            {
                var (min, size) = rect.GetScreenBounds();
                Tap(min + size * 0.5f);
            }
        }
        else Lift();
    }

    static SceneObject? ActivePanel(UiManager m)
    {
        if (m.winPanel is { ActiveInHierarchy: true }) return m.winPanel;
        if (m.losePanel is { ActiveInHierarchy: true }) return m.losePanel;
        if (m.hudPanel is { ActiveInHierarchy: true }) return m.hudPanel;
        if (m.startPanel is { ActiveInHierarchy: true }) return m.startPanel;
        return null;
    }

    void Steer()
    {
        hand ??= FindPlayer();
        if (hand == null || !hand.IsAlive() || hand.isDead)
        {
            // A dead hand does not jump; the finger just leaves the stick.
            Lift();
            return;
        }
        if (StandStill || Route == null || Route.points == null || Route.points.Count == 0)
        {
            Lift();
            return;
        }
        if (PlayRings(hand)) return;
        var palm = hand.Transform.Position;
        if (Hunt(palm)) return;
        var points = Route.points;
        Vector3 direction;
        if (PointIndex < points.Count)
        {
            var point = points[PointIndex];
            var to = Flat(point.position - palm);
            float radius = point.radius > 0f ? point.radius : Route.radius;
            bool near = to.Length() <= radius;
            if ((near || collecting) && point.collect)
            {
                PlayCollect(hand, point);
                ResetStuck();
                return;
            }
            // A wall low enough is walked over before the hand has turned onto it: past the point, it has arrived.
            if (near && point.onWall && hand.Transform.Up.Y > OnWallUp && Vector3.Dot(to, lastDirection) > 0f)
            {
                // At the foot of a wall: keep pushing into it until the hand has turned onto its face.
                Push(lastDirection);
                return;
            }
            if (near)
            {
                if (!ArrivalDone(point))
                {
                    HoldStill();
                    return;
                }
                PointIndex++;
                ResetStuck();
                if (point.jump)
                {
                    onRings = point.rings;
                    Jump();
                    return;
                }
                if (PointIndex < points.Count) to = Flat(points[PointIndex].position - palm);
            }
            if (PointIndex < points.Count && WatchStuck(to.Length()))
            {
                Log.Info($"Autopilot: no headway toward point {PointIndex} for {StuckTime} s at {palm}; jumping.");
                UnstuckJumps++;
                Jump();
                return;
            }
            direction = to;
        }
        else
        {
            // The route ends past the finish line: wait there for the end of the round.
            HoldStill();
            return;
        }

        if (direction.LengthSquared() > 1e-8f) lastDirection = Vector3.Normalize(direction);
        Push(lastDirection);
    }

    /// <summary>True once the point's wait and its axe allow going on; false while the hand must hold still.</summary>
    bool ArrivalDone(AutopilotPoint point)
    {
        if (!holding)
        {
            holding = true;
            holdClock = 0f;
            lastAxeOffset = float.NaN;
        }
        holdClock += Runtime.Time.DeltaTime;
        bool done = holdClock >= point.wait;
        if (done && point.axe != null && point.axe.IsAlive()) done = AxeJustCleared(point.axe);
        if (done && point.untilDead != null && !point.untilDead.isDead) done = false;
        if (done) holding = false;
        return done;
    }

    bool AxeJustCleared(Game.Combat.Obstacle_Axe axe)
    {
        float offset = MathF.Abs(Mathx.DeltaAngle(axe.defaultLocalEulerZ, axe.Transform.LocalEulerAngles.Z));
        bool outward = !float.IsNaN(lastAxeOffset) && offset > lastAxeOffset;
        lastAxeOffset = offset;
        return outward && offset >= AxeClearShare * axe.swingAmount;
    }

    bool WatchStuck(float distance)
    {
        if (distance < bestDistance - 0.25f)
        {
            bestDistance = distance;
            stuckClock = 0f;
            return false;
        }
        stuckClock += Runtime.Time.DeltaTime;
        if (stuckClock < StuckTime) return false;
        ResetStuck();
        return true;
    }

    void ResetStuck()
    {
        bestDistance = float.MaxValue;
        stuckClock = 0f;
    }

    /// <summary>Holds the stick toward the world direction <paramref name="world"/>, read through the camera as the stick is.</summary>
    void Push(Vector3 world)
    {
        var camera = FxService.Of(Runtime)?.mainCamera;
        Vector3 right = Vector3.UnitX, forward = Vector3.UnitZ;
        if (camera != null && camera.IsAlive())
        {
            var r = Flat(camera.Transform.Right);
            var f = Flat(camera.Transform.Forward);
            if (r.LengthSquared() > 1e-6f && f.LengthSquared() > 1e-6f)
            {
                right = Vector3.Normalize(r);
                forward = Vector3.Normalize(f);
            }
        }
        var stick = new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, forward));
        if (stick.LengthSquared() > 1e-8f) stick = Vector2.Normalize(stick);
        Hold(stick);
    }

    void HoldStill() => Hold(Vector2.Zero);

    /// <summary>
    /// Keeps the finger on the stick: a press at the base first (the floating stick centres there), then
    /// a drag beyond the handle's reach, which deflects it fully toward <paramref name="stick"/>.
    /// </summary>
    void Hold(Vector2 stick)
    {
        var screen = Screen.Of(Runtime);
        float reach = 0.25f * MathF.Min(screen.Width, screen.Height);
        if (!pressed)
        {
            pressPoint = new Vector2(screen.Width * 0.2f, screen.Height * 0.3f);
            finger.Press(pressPoint);
            pressed = true;
            return;
        }
        finger.Press(pressPoint + stick * reach);
    }

    /// <summary>The finger leaves the screen; a lift from the stick is what makes the hand jump.</summary>
    void Jump()
    {
        Jumps++;
        if (pressed) finger.Release();
        else
        {
            // Not on the stick: touch and lift, the same finger-up.
            finger.Press(new Vector2(Screen.Of(Runtime).Width * 0.2f, Screen.Of(Runtime).Height * 0.3f));
            liftNext = true;
        }
        pressed = false;
    }

    void Lift()
    {
        if (!pressed) return;
        finger.Release();
        pressed = false;
    }

    void Tap(Vector2 at)
    {
        if (pressed)
        {
            Lift();
            return;
        }
        finger.Press(at);
        liftNext = true;
    }

    Hand_Brain? FindPlayer()
    {
        foreach (var brain in Runtime.FindObjectsOfType<Hand_Brain>())
            if (brain.isPlayer) return brain;
        return null;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
