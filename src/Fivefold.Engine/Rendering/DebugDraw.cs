using System.Numerics;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Rendering;

/// <summary>
/// Debug lines and wire spheres of one game, got with <see cref="Of"/>. They are recorded and drawn only
/// while <see cref="RenderWorld.DebugDrawingEnabled"/> is on (F3 in the window); otherwise every call
/// returns at once. A duration of 0 shows the shape for one drawn frame.
/// </summary>
public readonly struct DebugDraw
{
    readonly DebugShapeBuffer? shapes;

    DebugDraw(DebugShapeBuffer? shapes) => this.shapes = shapes;

    /// <summary>The debug drawing of <paramref name="runtime"/>; valid for the current frame.</summary>
    public static DebugDraw Of(Runtime runtime)
    {
        var w = runtime.GetSystem<RenderWorld>();
        return new DebugDraw(w != null && w.DebugDrawingEnabled ? w.DebugShapes : null);
    }

    /// <summary>Whether shapes are recorded at all, so callers can skip working out what to draw.</summary>
    public bool Enabled => shapes != null;

    public void Line(Vector3 from, Vector3 to, Color color, float duration = 0f) => shapes?.AddLine(from, to, color, duration);

    public void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) =>
        shapes?.AddLine(origin, origin + direction, color, duration);

    public void Sphere(Vector3 centre, float radius, Color color, float duration = 0f) => shapes?.AddSphere(centre, radius, color, duration);
}
