using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;

namespace Fivefold.Game.Devtools;

/// <summary>
/// Wire shapes for the debug drawing of a game (shown while it is on, F3 in the window): each is made
/// of debug lines that stay for <c>duration</c> seconds, 0 for one drawn frame. With the drawing off
/// every call returns at once.
/// </summary>
public static class DebugShapes
{
    const int CircleSegments = 24;
    const int ArcSegments = 8;

    public static void DrawLine(Runtime runtime, Vector3 pos, Vector3 end, Color col, float duration = 0f)
    {
        if (On(runtime) is { } s) Line(s, pos, end, col, duration);
    }

    public static void DrawRay(Runtime runtime, Vector3 pos, Vector3 direction, Color col, float duration = 0f) =>
        DrawLine(runtime, pos, pos + direction, col, duration);

    public static void DrawRay(Runtime runtime, Vector3 pos, Vector3 direction, float distance, Color col, float duration = 0f) =>
        DrawLine(runtime, pos, pos + direction * distance, col, duration);

    /// <summary>A marker of 15 lines: the three axes through the point and the twelve edges of a cube around it, <paramref name="scale"/> across.</summary>
    public static void DrawPoint(Runtime runtime, Vector3 pos, Color col, float scale, float duration = 0f)
    {
        if (On(runtime) is not { } s) return;
        float h = scale * 0.5f;
        Line(s, pos - new Vector3(h, 0f, 0f), pos + new Vector3(h, 0f, 0f), col, duration);
        Line(s, pos - new Vector3(0f, h, 0f), pos + new Vector3(0f, h, 0f), col, duration);
        Line(s, pos - new Vector3(0f, 0f, h), pos + new Vector3(0f, 0f, h), col, duration);
        Cube(s, pos, h * 0.5f, col, duration);
    }

    /// <summary>The twelve edges of a cube <paramref name="scale"/> across.</summary>
    public static void DrawCube(Runtime runtime, Vector3 pos, Color col, float scale, float duration = 0f)
    {
        if (On(runtime) is { } s) Cube(s, pos, scale * 0.5f, col, duration);
    }

    /// <summary>A screen-aligned rectangle in the plane z = 0, given by its lower-left corner and size (as user-interface bounds are).</summary>
    public static void DrawRect(Runtime runtime, (Vector2 Min, Vector2 Size) rect, Color col)
    {
        if (On(runtime) is not { } s) return;
        var a = new Vector3(rect.Min, 0f);
        var b = a + new Vector3(rect.Size.X, 0f, 0f);
        var c = a + new Vector3(rect.Size, 0f);
        var d = a + new Vector3(0f, rect.Size.Y, 0f);
        Line(s, a, b, col, 0f); Line(s, b, c, col, 0f); Line(s, c, d, col, 0f); Line(s, d, a, col, 0f);
    }

    /// <summary>A square <paramref name="scale"/> across about <paramref name="pos"/> in the x–y plane.</summary>
    public static void DrawRect(Runtime runtime, Vector3 pos, Color col, float scale)
    {
        var half = new Vector2(scale * 0.5f);
        DrawRect(runtime, (new Vector2(pos.X, pos.Y) - half, half * 2f), col);
    }

    /// <summary>A square of <paramref name="size"/> in the plane through <paramref name="pos"/>, its sides along <paramref name="tangent"/>, and the normal drawn from the centre.</summary>
    public static void DrawPlane(Runtime runtime, Vector3 pos, Vector3 normal, Vector3 tangent, float size, Color col, float duration = 0f)
    {
        if (On(runtime) is not { } s) return;
        var n = Unit(normal);
        var t = Unit(tangent - n * Vector3.Dot(tangent, n));
        var b = Vector3.Cross(n, t);
        float h = size * 0.5f;
        var c0 = pos + (t + b) * h; var c1 = pos + (t - b) * h; var c2 = pos - (t + b) * h; var c3 = pos + (b - t) * h;
        Line(s, c0, c1, col, duration); Line(s, c1, c2, col, duration); Line(s, c2, c3, col, duration); Line(s, c3, c0, col, duration);
        Line(s, pos, pos + n * h, col, duration);
    }

    public static void DrawCircle(Runtime runtime, Vector3 pos, Vector3 normal, float radius, Color col, float duration = 0f)
    {
        if (On(runtime) is { } s) Circle(s, pos, Unit(normal), radius, col, duration);
    }

    /// <summary>The part of a ring between <paramref name="minRadius"/> and <paramref name="maxRadius"/> swept from direction <paramref name="min"/> to <paramref name="max"/> about <paramref name="normal"/>.</summary>
    public static void DrawCircleSection(Runtime runtime, Vector3 pos, Vector3 min, Vector3 max, Vector3 normal, float minRadius, float maxRadius, Color col, float duration = 0f)
    {
        if (On(runtime) is not { } s) return;
        var n = Unit(normal);
        var from = Unit(min - n * Vector3.Dot(min, n));
        var to = Unit(max - n * Vector3.Dot(max, n));
        float sweep = SignedAngle(from, to, n);
        Line(s, pos + from * minRadius, pos + from * maxRadius, col, duration);
        Line(s, pos + to * minRadius, pos + to * maxRadius, col, duration);
        Arc(s, pos, from, n, sweep, minRadius, col, duration);
        Arc(s, pos, from, n, sweep, maxRadius, col, duration);
    }

    /// <summary>Three circles about the three axes.</summary>
    public static void DrawSphere(Runtime runtime, Vector3 pos, float radius, Color col, float duration = 0f)
    {
        if (On(runtime) is not { } s) return;
        Sphere(s, pos, radius, col, duration);
    }

    /// <summary>The patch of a spherical shell between two radii bounded by four corner directions.</summary>
    public static void DrawSphereSection(Runtime runtime, Vector3 pos, Vector3 lowLeft, Vector3 lowRight, Vector3 upLeft, Vector3 upRight, float minRadius, float maxRadius, Color col)
    {
        if (On(runtime) is not { } s) return;
        Span<Vector3> corners = [Unit(lowLeft), Unit(lowRight), Unit(upRight), Unit(upLeft)];
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            Line(s, pos + a * minRadius, pos + a * maxRadius, col, 0f);
            SlerpArc(s, pos, a, b, minRadius, col);
            SlerpArc(s, pos, a, b, maxRadius, col);
        }
    }

    /// <summary>
    /// The part of a thick cylinder about <paramref name="normal"/> swept from <paramref name="min"/> to
    /// <paramref name="max"/>, between two distances from the axis and two heights along it.
    /// </summary>
    public static void DrawCylinderSection(Runtime runtime, Vector3 pos, Vector3 min, Vector3 max, Vector3 normal, float minDistance, float maxDistance, float lowHeight, float highHeight, int subDivisions, Color col)
    {
        if (On(runtime) is not { } s) return;
        var n = Unit(normal);
        var from = Unit(min - n * Vector3.Dot(min, n));
        var to = Unit(max - n * Vector3.Dot(max, n));
        float sweep = SignedAngle(from, to, n);
        int parts = Math.Max(1, subDivisions);
        for (int i = 0; i <= parts; i++)
        {
            var d = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(n, sweep * i / parts));
            var lowIn = pos + d * minDistance + n * lowHeight;
            var lowOut = pos + d * maxDistance + n * lowHeight;
            var highIn = pos + d * minDistance + n * highHeight;
            var highOut = pos + d * maxDistance + n * highHeight;
            Line(s, lowIn, lowOut, col, 0f); Line(s, highIn, highOut, col, 0f);
            Line(s, lowIn, highIn, col, 0f); Line(s, lowOut, highOut, col, 0f);
            if (i == 0) continue;
            var p = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(n, sweep * (i - 1) / parts));
            Line(s, pos + p * minDistance + n * lowHeight, lowIn, col, 0f);
            Line(s, pos + p * maxDistance + n * lowHeight, lowOut, col, 0f);
            Line(s, pos + p * minDistance + n * highHeight, highIn, col, 0f);
            Line(s, pos + p * maxDistance + n * highHeight, highOut, col, 0f);
        }
    }

    /// <summary><paramref name="amount"/> spheres of <paramref name="radius"/> spread along the ray, from its start to its end, and the ray's line.</summary>
    public static void DrawSphereRay(Runtime runtime, Vector3 start, Vector3 direction, float distance, float radius, int amount, Color col, float duration = 0f)
    {
        if (On(runtime) is not { } s) return;
        var end = start + direction * distance;
        Line(s, start, end, col, duration);
        for (int i = 0; i < amount; i++)
            Sphere(s, amount == 1 ? start : Vector3.Lerp(start, end, i / (float)(amount - 1)), radius, col, duration);
    }

    public static void DrawSphereRay(Runtime runtime, Vector3 start, Vector3 end, float radius, int amount, Color col, float duration = 0f)
    {
        var delta = end - start;
        float distance = delta.Length();
        var direction = distance <= 1e-5f ? Vector3.Zero : delta / distance;
        DrawSphereRay(runtime, start, direction, distance, radius, amount, col, duration);
    }

    // The game's debug shapes while its drawing is on, else null.
    static DebugShapeBuffer? On(Runtime runtime)
    {
        var w = runtime.GetSystem<RenderWorld>();
        return w != null && w.DebugDrawingEnabled ? w.DebugShapes : null;
    }

    static void Line(DebugShapeBuffer s, Vector3 a, Vector3 b, Color col, float duration) => s.AddLine(a, b, col, duration);

    static void Cube(DebugShapeBuffer s, Vector3 c, float h, Color col, float duration)
    {
        for (int axis = 0; axis < 3; axis++)
        for (int s1 = -1; s1 <= 1; s1 += 2)
        for (int s2 = -1; s2 <= 1; s2 += 2)
        {
            var a = Corner(axis, -1, s1, s2) * h;
            var b = Corner(axis, 1, s1, s2) * h;
            Line(s, c + a, c + b, col, duration);
        }
    }

    // A cube corner with the given sign along the edge's own axis and the two others.
    static Vector3 Corner(int axis, int along, int s1, int s2) => axis switch
    {
        0 => new Vector3(along, s1, s2),
        1 => new Vector3(s1, along, s2),
        _ => new Vector3(s1, s2, along),
    };

    static void Sphere(DebugShapeBuffer s, Vector3 pos, float radius, Color col, float duration)
    {
        Circle(s, pos, Vector3.UnitX, radius, col, duration);
        Circle(s, pos, Vector3.UnitY, radius, col, duration);
        Circle(s, pos, Vector3.UnitZ, radius, col, duration);
    }

    static void Circle(DebugShapeBuffer s, Vector3 pos, Vector3 n, float radius, Color col, float duration)
    {
        if (n == Vector3.Zero) return;
        Arc(s, pos, AnyPerpendicular(n), n, MathF.Tau, radius, col, duration, CircleSegments);
    }

    static void Arc(DebugShapeBuffer s, Vector3 pos, Vector3 from, Vector3 n, float sweep, float radius, Color col, float duration, int segments = ArcSegments)
    {
        var prev = pos + from * radius;
        for (int i = 1; i <= segments; i++)
        {
            var next = pos + Vector3.Transform(from, Quaternion.CreateFromAxisAngle(n, sweep * i / segments)) * radius;
            Line(s, prev, next, col, duration);
            prev = next;
        }
    }

    static void SlerpArc(DebugShapeBuffer s, Vector3 pos, Vector3 a, Vector3 b, float radius, Color col)
    {
        var prev = pos + a * radius;
        for (int i = 1; i <= ArcSegments; i++)
        {
            var d = Unit(Vector3.Lerp(a, b, i / (float)ArcSegments));
            var next = pos + d * radius;
            Line(s, prev, next, col, 0f);
            prev = next;
        }
    }

    static float SignedAngle(Vector3 from, Vector3 to, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(Vector3.Cross(from, to), n), Vector3.Dot(from, to));

    static Vector3 AnyPerpendicular(Vector3 n)
    {
        var other = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(n, other));
    }

    static Vector3 Unit(Vector3 v)
    {
        float l = v.Length();
        return l <= 1e-5f ? Vector3.Zero : v / l;
    }
}
