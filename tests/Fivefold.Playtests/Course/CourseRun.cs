using System.Numerics;
using Fivefold.Content;
using Fivefold.Content.Dummy;
using Fivefold.Engine.Content;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Interface;

namespace Fivefold.Playtests.Course;

/// <summary>
/// The walking course loaded headless with a scripted input backend, so a test plays it through
/// the player's own touches, stick and finger-up and nothing else. Every frame is checked against the
/// gait's invariants as it is stepped.
/// </summary>
public sealed class CourseRun
{
    public const float Dt = 1f / 60f;

    public CourseRun(int seed = 1)
    {
        Runtime = new Runtime(seed);
        Input = new SyntheticInput();
        Runtime.GetOrAddSystem<InputSystem>().Backend = Input;
        Scenes = GameContent.Install(Runtime);
        Scenes.LoadSceneNow(BuildIndex);
        Runtime.Tick(Dt);
        Hand = Find<Hand_Brain>(b => b.isPlayer);
        StepManager = Hand.GetComponent<Hand_StepManager>()!;
        Dummy = Find<TrainingDummy>(_ => true);
        Fingers = StepManager.fingerSteppers.ToArray();
        // Reach of each fingertip from the palm's centre: the knuckle's offset plus the chain's length, measured at rest.
        managerStep = new bool[Fingers.Length];
        steppingBefore = new bool[Fingers.Length];
        sinceStepBefore = new float[Fingers.Length];
        timerAtFrameEnd = new float[Fingers.Length];
        var watch = Runtime.CreateObject("StepWatch");
        watch.AddComponent<CourseStepsBefore>().run = this;
        watch.AddComponent<CourseStepsAfter>().run = this;
        Reach = new float[Fingers.Length];
        for (int i = 0; i < Fingers.Length; i++)
        {
            var w = Fingers[i].GetWorker();
            Reach[i] = Vector3.Distance(Hand.Transform.Position, w.GetRootPoint()) + w.GetChainLength();
        }
    }

    public static int BuildIndex => GameContent.IndexOf("Course");

    public Runtime Runtime { get; }
    public SyntheticInput Input { get; }
    public SceneManager Scenes { get; }
    public Hand_Brain Hand { get; }
    public Hand_StepManager StepManager { get; }
    public TrainingDummy Dummy { get; }
    public Finger_Stepper[] Fingers { get; }
    public float[] Reach { get; }
    public int Frame { get; private set; }
    public int MaxStepping { get; private set; }
    public Hand_State LastState { get; private set; }
    public readonly HashSet<Hand_State> StatesSeen = new();
    public float HighestPalm { get; private set; } = float.NegativeInfinity;
    /// <summary>Most fingers stepping at once in any frame, forced moves included.</summary>
    public int MaxSteppingAll { get; private set; }

    // Per finger: whether its running step was started by the step manager.
    readonly bool[] managerStep;
    readonly bool[] steppingBefore;
    readonly float[] sinceStepBefore;
    readonly float[] timerAtFrameEnd;

    internal void BeforeManagerPass()
    {
        for (int i = 0; i < Fingers.Length; i++)
        {
            var f = Fingers[i];
            // The step timer only grows, except when a step starts or is cut off: a reset since the last
            // frame, before this pass, was made by a routine or the jump, not by the manager.
            if (f.TimeSinceLastStep < timerAtFrameEnd[i]) managerStep[i] = false;
            steppingBefore[i] = f.isStepping;
            sinceStepBefore[i] = f.TimeSinceLastStep;
        }
    }

    internal void AfterManagerPass()
    {
        for (int i = 0; i < Fingers.Length; i++)
        {
            var f = Fingers[i];
            // Started now: it was not stepping, or its step was cut off and restarted (the timer went back to 0).
            bool started = f.isStepping && (!steppingBefore[i] || f.TimeSinceLastStep < sinceStepBefore[i]);
            if (started) managerStep[i] = true;
        }
    }

    public Vector3 Palm => Hand.Transform.Position;

    public UiManager Panels => UIService.Of(Runtime)!.uiManager;

    /// <summary>Touches the middle of the screen and lifts the finger a frame later, as a player taps the start panel.</summary>
    public void TapScreen()
    {
        var screen = Screen.Of(Runtime);
        var middle = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        Input.Press(middle);
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Holds the stick at <paramref name="stick"/> (x right, y forward), as a gamepad's left stick.</summary>
    public void Stick(Vector2 stick) => Input.SetGamepad(stick, south);

    bool south;

    /// <summary>Presses and lifts the jump button over two frames: the lift is the finger-up that jumps.</summary>
    public void TapJump(Vector2 stick)
    {
        south = true;
        Input.SetGamepad(stick, true);
        Step();
        south = false;
        Input.SetGamepad(stick, false);
        Step();
    }

    public void Step()
    {
        Runtime.Tick(Dt);
        Frame++;
        Check();
    }

    /// <summary>Steps until <paramref name="done"/> holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    void Check()
    {
        int stepping = 0, all = 0;
        for (int i = 0; i < Fingers.Length; i++)
        {
            var f = Fingers[i];
            timerAtFrameEnd[i] = f.TimeSinceLastStep;
            if (!f.isStepping) managerStep[i] = false;
            if (!f.isStepping) continue;
            all++;
            if (managerStep[i]) stepping++;
        }
        MaxStepping = Math.Max(MaxStepping, stepping);
        MaxSteppingAll = Math.Max(MaxSteppingAll, all);
        Assert.True(stepping <= 3, $"frame {Frame}: {stepping} of the step manager's steps run at once");

        var palm = Palm;
        Assert.True(IsFinite(palm), $"frame {Frame}: the palm's position is {palm}");
        for (int i = 0; i < Fingers.Length; i++)
        {
            var tip = Fingers[i].GetWorker().GetEndEffector().Position;
            Assert.True(IsFinite(tip), $"frame {Frame}: {Fingers[i].SceneObject.Name}'s fingertip is at {tip}");
            float d = Vector3.Distance(tip, palm);
            Assert.True(d <= Reach[i] + 1e-3f, $"frame {Frame}: {Fingers[i].SceneObject.Name}'s fingertip is {d:0.000} from the palm, beyond its reach {Reach[i]:0.000}");
        }
        Assert.True(IsFinite(Dummy.Transform.Position), $"frame {Frame}: the dummy's position is {Dummy.Transform.Position}");
        LastState = Hand.GetCurrentHandState();
        StatesSeen.Add(LastState);
        HighestPalm = MathF.Max(HighestPalm, palm.Y);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    T Find<T>(Func<T, bool> match) where T : class
    {
        foreach (var c in Runtime.FindObjectsOfType<T>())
            if (match(c)) return c;
        throw new InvalidOperationException($"The course has no {typeof(T).Name}.");
    }
}
