/*
 * Gives one box in two forms: a Jitter2 shape for the simulation and a triangle list. CreateShapes
 * applies the placement's scale to the size, while AppendLocalTriangles stays in unscaled local
 * space. Both read the size field, so its setter calls ShapeChanged after storing a new value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Physics;

/// <summary>An oriented box of <see cref="Size"/> around <see cref="Collider.Center"/>, scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 size = Vector3.One;

    /// <summary>Full extents in the object's local space; no component may be negative.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // NaN passes the below-zero tests, so the finite check must catch it; zero is
            // accepted, and a refused value leaves the old size.
            if (!JitterMath.IsFinite(value) || value.X < 0f || value.Y < 0f || value.Z < 0f)
            {
                Refuse($"size {value} must be finite and not negative");
                return;
            }
            size = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in ShapePlacement placement, bool onDynamicBody, List<RigidBodyShape> into)
    {
        // Mirroring makes a scale negative: size 2 at scale -3 becomes 6.
        var s = Vector3.Abs(size * placement.Scale);
        var box = new BoxShape(ClampExtent(s.X), ClampExtent(s.Y), ClampExtent(s.Z));
        into.Add(Place(box, placement, Center, Quaternion.Identity));
    }

    protected override void AppendLocalTriangles(List<Vector3> corners)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        var c = Center;
        var q = Quaternion.Identity;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 Corner(float u, float v) => axis switch
                {
                    0 => P(sign, u, v),
                    1 => P(u, sign, v),
                    _ => P(u, v, sign),
                };
                var a = Corner(-1, -1);
                var b = Corner(1, -1);
                var d = Corner(-1, 1);
                var e = Corner(1, 1);
                // Two triangles share the a-e diagonal, 12 in all; opposite faces list corners in
                // the same order, so their raw windings match.
                CapsuleCollider.AddOutward(corners, a, b, e, c, q);
                CapsuleCollider.AddOutward(corners, a, e, d, c, q);
            }
        }
    }
}
