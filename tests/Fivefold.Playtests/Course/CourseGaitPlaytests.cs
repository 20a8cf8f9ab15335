using System.Numerics;

namespace Fivefold.Playtests.Course;

/// <summary>How the hand's fingers behave while it walks and once it stands still.</summary>
public sealed class CourseGaitPlaytests
{
    static readonly Vector2 Forward = new(0f, 1f);

    /// <summary>A planted fingertip may trail its target by a little more than the step tolerance while it waits its turn.</summary>
    const float MaxPlantedLag = 0.3f;

    static Vector3[] Tips(CourseRun run) => run.Fingers.Select(f => f.GetWorker().GetEndEffector().Position).ToArray();

    [Fact]
    public void WhileWalking_PlantedFingertipsStayPut_AndAtRestNothingJitters()
    {
        var run = new CourseRun();
        run.TapScreen();
        run.Stick(Forward);
        for (int i = 0; i < 30; i++) run.Step();

        // Two seconds of walking on the flat start: a finger that is not stepping stays planted near
        // its target while the palm moves over it, and every finger keeps stepping.
        float worstLag = 0f;
        string worstFinger = "";
        int worstFrame = 0;
        int plantedFrames = 0;
        var steps = new int[run.Fingers.Length];
        var wasStepping = run.Fingers.Select(f => f.isStepping).ToArray();
        var palmBefore = run.Palm;
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            for (int f = 0; f < run.Fingers.Length; f++)
            {
                var finger = run.Fingers[f];
                bool stepping = finger.isStepping;
                if (stepping && !wasStepping[f]) steps[f]++;
                if (!stepping && !wasStepping[f])
                {
                    Assert.True(finger.GetWorker().GetTarget().grounded, $"{finger.SceneObject.Name} has an air target on flat ground (frame {run.Frame})");
                    float lag = finger.GetWorker().GetDistanceToCurrentTarget();
                    if (lag > worstLag) (worstLag, worstFinger, worstFrame) = (lag, finger.SceneObject.Name, run.Frame);
                    plantedFrames++;
                }
                wasStepping[f] = stepping;
            }
        }
        Assert.True(Vector3.Distance(palmBefore, run.Palm) > 3f, $"the hand walked only {Vector3.Distance(palmBefore, run.Palm):0.00} in two seconds");
        Assert.True(plantedFrames > 300, $"only {plantedFrames} of 600 finger-frames were planted: the fingers hardly ever stood");
        Assert.True(worstLag <= MaxPlantedLag, $"{worstFinger}'s planted fingertip was {worstLag:0.000} from its target (frame {worstFrame})");
        for (int f = 0; f < steps.Length; f++)
            Assert.True(steps[f] >= 2, $"{run.Fingers[f].SceneObject.Name} stepped {steps[f]} times in two seconds of walking");
        Assert.True(run.MaxStepping <= 3, $"{run.MaxStepping} fingers stepped at once");

        // Let go of the stick; after the settle steps the hand and its fingers come to rest.
        run.Stick(Vector2.Zero);
        for (int i = 0; i < 60 * 3; i++) run.Step();
        var palmAtRest = run.Palm;
        var tipsAtRest = Tips(run);
        for (int i = 0; i < 60 * 2; i++)
        {
            run.Step();
            Assert.All(run.Fingers, f => Assert.False(f.isStepping, $"{f.SceneObject.Name} stepped at rest (frame {run.Frame})"));
        }
        Assert.True(Vector3.Distance(palmAtRest, run.Palm) < 0.005f, $"the palm drifted {Vector3.Distance(palmAtRest, run.Palm):0.0000} at rest");
        var tipsLater = Tips(run);
        for (int f = 0; f < tipsLater.Length; f++)
            Assert.True(Vector3.Distance(tipsAtRest[f], tipsLater[f]) < 0.005f,
                $"{run.Fingers[f].SceneObject.Name}'s fingertip drifted {Vector3.Distance(tipsAtRest[f], tipsLater[f]):0.0000} at rest");
    }
}
