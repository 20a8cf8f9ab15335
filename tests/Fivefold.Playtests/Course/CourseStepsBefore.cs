using Fivefold.Engine.Scene;

namespace Fivefold.Playtests.Course;

/// <summary>Notes each finger's step state just before the step manager's pass of the frame.</summary>
[ExecutionOrder(-10000)]
public sealed class CourseStepsBefore : Component
{
    public CourseRun? run;

    protected override void LateUpdate() => run?.BeforeManagerPass();
}
