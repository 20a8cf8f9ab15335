using System.Numerics;

namespace Fivefold.Engine.Rendering;

/// <summary>Debug shapes waiting to be drawn, kept in reused arrays so drawing them makes no garbage.</summary>
public sealed class DebugShapeBuffer
{
    public readonly record struct LineShape(Vector3 From, Vector3 To, Color Color, double Until);
    public readonly record struct SphereShape(Vector3 Centre, float Radius, Color Color, double Until);

    readonly List<LineShape> lines = new(256);
    readonly List<SphereShape> spheres = new(64);
    double now;

    public int LineCount => lines.Count;
    public int SphereCount => spheres.Count;
    public LineShape GetLine(int i) => lines[i];
    public SphereShape GetSphere(int i) => spheres[i];

    /// <summary>Records a line for <paramref name="duration"/> seconds (0: one drawn frame). Callers check <see cref="RenderWorld.DebugDrawingEnabled"/> first.</summary>
    public void AddLine(Vector3 from, Vector3 to, Color color, float duration) =>
        lines.Add(new LineShape(from, to, color, now + Math.Max(0f, duration)));

    internal void AddSphere(Vector3 centre, float radius, Color color, float duration) =>
        spheres.Add(new SphereShape(centre, radius, color, now + Math.Max(0f, duration)));

    /// <summary>After a drawn frame: drops the shapes whose time is up (one-frame shapes always).</summary>
    internal void Expire(double time)
    {
        now = time;
        int keep = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Until > time) lines[keep++] = lines[i];
        lines.RemoveRange(keep, lines.Count - keep);
        keep = 0;
        for (int i = 0; i < spheres.Count; i++)
            if (spheres[i].Until > time) spheres[keep++] = spheres[i];
        spheres.RemoveRange(keep, spheres.Count - keep);
    }

    internal void Clear()
    {
        lines.Clear();
        spheres.Clear();
    }
}
