/*
 * Builds a small simulated world in code for the finger tests and gives them handles to drive and
 * inspect it. The constructor creates the layer service, ground, hand and fingers inside one build
 * scope, wires brain, manager and steppers to each other, then runs one tick. After that, time
 * moves only when a test calls Run or Settle, one fixed frame at a time. Tests that need planted
 * fingers call Settle first, and only with the ground switched on, because it fails if the fingers
 * don't all land.
 */
using System.Numerics;
using Fivefold.Engine.Ik;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Foundations.Raycasting;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

/// <summary>
/// A hand standing on flat walkable ground (top at y = 0) with up to five straight fingers whose
/// tips touch the ground ahead of the palm, each with its worker, stepper, CCD chain and IK target.
/// </summary>
sealed class FingerRig
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// The palm capsule is 1 high and centred here, so its lower end just reaches the ground at y =
    /// 0.
    /// </summary>
    public static readonly Vector3 HandStart = new(0f, 0.5f, 0f);

    public readonly Runtime Runtime = new(7);
    public readonly PhysicsWorld Physics;
    public readonly SceneObject Hand;
    public readonly Hand_Brain Brain;
    public readonly Hand_StepManager Manager;
    public readonly FingerRigSteering Steering;
    public readonly List<Finger_Stepper> Fingers = new();
    public readonly Transform IkPoints;
    public readonly SceneObject Ground;

    /// <summary>
    /// The tune callback runs once per finger and extra once at the end, both still inside the
    /// build scope, so their changes are in place before the first tick.
    /// </summary>
    public FingerRig(int fingers = 5, bool ground = true, Action<Finger_Stepper>? tune = null, Action<FingerRig>? extra = null)
    {
        Physics = PhysicsWorld.Of(Runtime);
        using (Runtime.BeginBuild())
        {
            var registry = Runtime.CreateObject("GameFlow");
            var flow = registry.AddComponent<GameFlowService>();
            flow.layersMaskHandler = registry.AddComponent<LayersMaskHandler>();

            Ground = Runtime.CreateObject("ground");
            Ground.Layer = GameLayers.Ground;
            Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var box = Ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(40f, 1f, 40f);
            // With ground set to false the object still exists but is inactive, so the Ground
            // field is never null.
            Ground.SetActive(ground);

            Hand = Runtime.CreateObject("hand");
            Hand.Layer = GameLayers.Hand;
            Hand.Transform.Position = HandStart;
            var body = Hand.AddComponent<RigidBody>();
            // Kinematic and without gravity, the hand stays where a test puts it instead of
            // falling or being pushed by contacts.
            body.IsKinematic = true;
            body.UseGravity = false;
            var palm = Hand.AddComponent<CapsuleCollider>();
            palm.Radius = 0.25f;
            palm.Height = 1f;
            Brain = Hand.AddComponent<Hand_Brain>();
            Steering = Hand.AddComponent<FingerRigSteering>();
            Manager = Hand.AddComponent<Hand_StepManager>();
            Manager.maxStepTime = 0.2f;
            Manager.predictionMagnitude = 0.3f;
            IkPoints = Runtime.CreateObject("IkPoints", Hand.Transform).Transform;
            Brain.capsuleCollider = palm;
            Brain.handMovement = Steering;
            Brain.handStepManager = Manager;
            Brain.IkPointsParent = IkPoints;
            Brain.forwardRayLength = 0.3f;
            Brain.downRayLength = 1f;

            for (int i = 0; i < fingers; i++)
            {
                var f = BuildFinger(i, fingers);
                // Runs after BuildFinger has set its defaults, so values set by tune win. The
                // finger is not yet in Fingers or in the manager's list at this point.
                tune?.Invoke(f);
                Fingers.Add(f);
                Manager.fingerSteppers.Add(f);
            }
            // This array is filled once, after the loop, so it holds the same steppers in the same
            // order as Fingers and the manager's list.
            Brain.steppers = Fingers.ToArray();
            extra?.Invoke(this);
        }
        Runtime.Tick(Frame);
    }

    Finger_Stepper BuildFinger(int index, int count)
    {
        // Spreads the fingers evenly from -0.4 to 0.4: five fingers stand at -0.4, -0.2, 0, 0.2
        // and 0.4. A single finger goes to the middle, since count - 1 would be zero and 0 / 0
        // gives NaN.
        float x = count == 1 ? 0f : -0.4f + 0.8f * index / (count - 1);
        var finger = Runtime.CreateObject("finger" + index, Hand.Transform);
        finger.Transform.Position = new Vector3(x, 0.4f, 0.3f);
        var j0 = Runtime.CreateObject("joint0", finger.Transform).Transform;
        j0.Position = finger.Transform.Position;
        var j1 = Runtime.CreateObject("joint1", j0).Transform;
        // Joint positions are world positions, set from the root outwards because moving a parent
        // later would carry its children along. The bones measure about 0.18, 0.18 and 0.16,
        // together 0.52, while the tip lies 0.5 from the root, so the chain starts slightly bent.
        j1.Position = new Vector3(x, 0.3f, 0.45f);
        var j2 = Runtime.CreateObject("joint2", j1).Transform;
        j2.Position = new Vector3(x, 0.15f, 0.55f);
        var tip = Runtime.CreateObject("tip", j2).Transform;
        tip.Position = new Vector3(x, 0f, 0.6f);
        var target = Runtime.CreateObject("ikTarget" + index, IkPoints).Transform;
        // Starting on the fingertip gives the solver no error to correct, so the finger keeps its
        // built pose until it gets another target.
        target.Position = tip.Position;

        var solver = finger.AddComponent<CcdIkSolver>();
        solver.AddJoint(j0);
        solver.AddJoint(j1);
        solver.AddJoint(j2);
        solver.EndEffector = tip;
        solver.Target = target;

        var worker = finger.AddComponent<Finger_Worker>();
        worker.ccdik = solver;
        worker.ikTarget = target;
        worker.endEffector = tip;
        worker.tolerance = 0.15f;

        var stepper = finger.AddComponent<Finger_Stepper>();
        stepper.handBrain = Brain;
        stepper.stepColliderDetectionRadius = 0.2f;
        stepper.castMode = CastMode.RayCast;
        stepper.rayFrontalLength = 0.5f;
        stepper.rayTopFocalPoint = new Vector3(0f, 1f, 0f);
        stepper.rayOutwardsEndOffset = 0.5f;
        stepper.downRayDepth = 4f;
        stepper.rayBottomFocalPoint = new Vector3(0f, -1f, 0f);
        stepper.rayInwardsEndOffset = 0.5f;
        stepper.stepCooldown = 0.1f;
        stepper.stopSteppingAfterSecondsStill = 2f;
        stepper.stepHeight = 10f;
        return stepper;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction absorbs float error: 0.1 s may come out as
    /// a hair over 6 frames and would otherwise run 7.
    /// </summary>
    public void Run(float seconds) => Run((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Steers the hand along <paramref name="dir"/> without letting it walk away.</summary>
    public void Steer(Vector3 dir) => Steering.Steer(dir);

    public int SteppingCount()
    {
        int n = 0;
        foreach (var f in Fingers)
            if (f.isStepping) n++;
        return n;
    }

    /// <summary>Lets the first steps and the start-up settle steps play out until every finger is planted.</summary>
    public void Settle()
    {
        // Counts quiet frames in a row. Twenty are required because a finger can be planted for a
        // moment and then start a delayed settle step.
        int quiet = 0;
        for (int i = 0; i < 600 && quiet < 20; i++)
        {
            Run(1);
            bool planted = SteppingCount() == 0 && Manager.StepQueue.Count == 0;
            // One finger in the air is enough to make planted false, which sets the count back to
            // zero.
            foreach (var f in Fingers) planted &= f.GetWorker().GetTarget().grounded;
            quiet = planted ? quiet + 1 : 0;
        }
        // The loop gives up after 600 frames, or 10 s, so a finger that never lands fails the test
        // here instead of hanging it.
        Assert.Equal(20, quiet);
    }

    /// <summary>
    /// Makes a target that isn't grounded, with its normal straight up, for tests that need a
    /// finger to count as being in the air.
    /// </summary>
    public static Hand_Data.FingerTargetData Air(Vector3 at) => new(at, Vector3.UnitY, false);
}
