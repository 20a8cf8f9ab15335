using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Scene;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Course;

/// <summary>
/// Plays the walking course by itself for the demonstration scenes: it takes over the input with a
/// scripted stick and jump button (the same input a player gives) and walks, climbs the wall,
/// jumps the gap, slams onto the dummy and slaps it. It can stop the clock at a moment worth a
/// picture: on the wall, or as a slam lands.
/// </summary>
public sealed class CourseDemoDriver : Component
{
    public enum Moment { None = 0, Wall = 1, Slam = 2 }

    public Moment freezeOn;
    /// <summary>Frames between the moment and the stop, so the fingers can settle into the pose.</summary>
    public int freezeDelayFrames;

    enum Phase { ToWall, Climb, ToGap, Cross, ToLedge, Slam, Slap, Done }

    readonly SyntheticInput input = new();
    Hand_Brain? hand;
    TrainingDummyLookup dummy;
    Transform? slamVolume;
    Phase phase;
    int releaseIn = -1;
    int momentFrames = -1;
    bool slammed;

    protected override void Start()
    {
        Runtime.GetOrAddSystem<InputSystem>().Backend = input;
        foreach (var b in Runtime.FindObjectsOfType<Hand_Brain>())
            if (b.isPlayer) hand = b;
        slamVolume = hand?.Transform.Find("SlamCollider");
        dummy = new TrainingDummyLookup(Runtime.FindObjectsOfType<Dummy.TrainingDummy>());
    }

    protected override void Update()
    {
        if (hand == null) return;
        var palm = hand.Transform.Position;
        var state = hand.GetCurrentHandState();
        var stick = new Vector2(0f, 1f);
        switch (phase)
        {
            case Phase.ToWall:
                if (hand.Transform.Up.Y < 0.3f)
                {
                    Reach(Moment.Wall);
                    // Held on the wall for its picture; otherwise straight up it.
                    if (freezeOn != Moment.Wall) { Jump(); phase = Phase.Climb; }
                }
                break;
            case Phase.Climb:
                if (palm.Y > 3.55f && palm.Z > 21.5f && hand.groundData.isGrounded) phase = Phase.ToGap;
                break;
            case Phase.ToGap:
                if (palm.Z > 25.2f) { Jump(); phase = Phase.Cross; }
                break;
            case Phase.Cross:
                if (palm.Z > 27.8f && palm.Y > 3.55f && hand.groundData.isGrounded) phase = Phase.ToLedge;
                break;
            case Phase.ToLedge:
                if (state == Hand_State.MeleeSlap && palm.Z > 29.8f) { Jump(); phase = Phase.Slam; }
                break;
            case Phase.Slam:
                if (slamVolume != null && slamVolume.SceneObject.ActiveSelf) Reach(Moment.Slam);
                if (state == Hand_State.Slam) slammed = true;
                else if (slammed) phase = Phase.Slap;
                break;
            case Phase.Slap:
                var target = dummy.Alive;
                if (target == null) { phase = Phase.Done; break; }
                var to = target.Transform.Position - palm;
                var flat = new Vector2(to.X, to.Z);
                if (flat.LengthSquared() > 1e-6f) stick = Vector2.Normalize(flat);
                break;
            case Phase.Done:
                stick = Vector2.Zero;
                break;
        }
        // The jump is the release of the button pressed on the frame before.
        bool south = releaseIn > 0;
        if (releaseIn >= 0) releaseIn--;
        input.SetGamepad(stick, south);

        // The clock stops a few frames after the chosen moment, so the fingers settle into the pose.
        if (momentFrames >= 0 && momentFrames++ >= freezeDelayFrames) Time.TimeScale = 0f;
    }

    void Jump() => releaseIn = 1;

    void Reach(Moment moment)
    {
        if (moment == freezeOn && momentFrames < 0) momentFrames = 0;
    }

    /// <summary>The course's dummies, for steering at the one still standing.</summary>
    readonly struct TrainingDummyLookup(List<Dummy.TrainingDummy> dummies)
    {
        public Dummy.TrainingDummy? Alive
        {
            get
            {
                if (dummies == null) return null;
                foreach (var d in dummies)
                    if (!d.isDead) return d;
                return null;
            }
        }
    }
}
