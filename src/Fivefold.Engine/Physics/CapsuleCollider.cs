using System.Numerics;
using Jitter2.Collision.Shapes;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

/// <summary>
/// A capsule: <see cref="Height"/> end to end (caps included) along <see cref="Direction"/>,
/// <see cref="Radius"/> wide, around <see cref="Collider.Center"/>. The height scales with the
/// object's scale along the axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float radius = 0.5f;
    [SerializeField] float height = 2f;
    [SerializeField] CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Refuse($"radius {value} must be finite and not negative"); return; }
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Refuse($"height {value} must be finite and not negative"); return; }
            height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    Quaternion AxisRotation => direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void CreateShapes(in ShapePlacement placement, bool onDynamicBody, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(placement.Scale);
        float axial = direction switch { CapsuleDirection.X => s.X, CapsuleDirection.Z => s.Z, _ => s.Y };
        float radial = direction switch
        {
            CapsuleDirection.X => MathF.Max(s.Y, s.Z),
            CapsuleDirection.Z => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        float r = ClampExtent(radius * radial);
        float length = height * axial - 2f * r;
        // An overflowing length is left to the world's size check, which refuses the shape; NaN is none.
        length = float.IsNaN(length) ? 0f : Math.Clamp(length, 0f, float.MaxValue);
        // The placement scales offsets, not the primitive: the centre is scaled, the capsule is sized here.
        into.Add(Place(new CapsuleShape(r, length), placement, Center, AxisRotation));
    }

    protected override void AppendLocalTriangles(List<Vector3> corners) =>
        AppendRoundTriangles(corners, Center, AxisRotation, radius, MathF.Max(0f, height - 2f * radius));

    /// <summary>A sphere (length 0) or capsule along local Y, turned by <paramref name="rotation"/>, as triangles.</summary>
    internal static void AppendRoundTriangles(List<Vector3> corners, Vector3 center, Quaternion rotation, float radius, float length)
    {
        const int Slices = 12, Stacks = 8;
        float half = length * 0.5f;
        // Rings from the top pole to the bottom one; the equator appears twice, once per cap, and
        // the band between the two copies is the cylinder.
        Vector3 Point(int ring, int slice)
        {
            int stack = ring <= Stacks / 2 ? ring : ring - 1;
            float phi = MathF.PI * stack / Stacks;
            float theta = 2f * MathF.PI * slice / Slices;
            float y = MathF.Cos(phi) * radius + (ring <= Stacks / 2 ? half : -half);
            float r = MathF.Sin(phi) * radius;
            return new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
        }
        for (int ring = 0; ring <= Stacks; ring++)
        {
            for (int sl = 0; sl < Slices; sl++)
            {
                var a = Point(ring, sl);
                var b = Point(ring + 1, sl);
                var c = Point(ring + 1, sl + 1);
                var d = Point(ring, sl + 1);
                AddOutward(corners, a, b, c, center, rotation);
                AddOutward(corners, a, c, d, center, rotation);
            }
        }
    }

    /// <summary>Adds a triangle of a convex local shape centred on the origin, wound to face outward; drops degenerate ones.</summary>
    internal static void AddOutward(List<Vector3> corners, Vector3 a, Vector3 b, Vector3 c, Vector3 center, Quaternion rotation)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, a + b + c) < 0f) (b, c) = (c, b);
        corners.Add(center + Vector3.Transform(a, rotation));
        corners.Add(center + Vector3.Transform(b, rotation));
        corners.Add(center + Vector3.Transform(c, rotation));
    }
}
