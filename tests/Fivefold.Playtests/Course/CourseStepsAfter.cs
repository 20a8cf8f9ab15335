using Fivefold.Engine.Scene;

namespace Fivefold.Playtests.Course;

/// <summary>
/// Compares each finger's step state with the note taken before the late-update phase: a step that
/// began in between was started by the step manager, since the settle steps and the jump's lifts
/// start in routines, which run before that phase.
/// </summary>
[ExecutionOrder(10000)]
public sealed class CourseStepsAfter : Component
{
    public CourseRun? run;

    protected override void LateUpdate() => run?.AfterManagerPass();
}
