using System.Numerics;

namespace Fivefold.Engine.Rendering;

/// <summary>
/// Debug lines and wire spheres for the current runtime. They are recorded and drawn only while
/// <see cref="RenderWorld.DebugDrawingEnabled"/> is on (F3 in the window); otherwise every call returns at once.
/// A duration of 0 shows the shape for one drawn frame.
/// </summary>
public static class DebugDraw
{
    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f) =>
        Active()?.AddLine(from, to, color, duration);

    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) =>
        Active()?.AddLine(origin, origin + direction, color, duration);

    public static void Sphere(Vector3 centre, float radius, Color color, float duration = 0f) =>
        Active()?.AddSphere(centre, radius, color, duration);

    static DebugShapeBuffer? Active()
    {
        var w = Loop.Runtime.Current?.GetSystem<RenderWorld>();
        return w != null && w.DebugDrawingEnabled ? w.DebugShapes : null;
    }
}
