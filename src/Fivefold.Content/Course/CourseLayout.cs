using System.Numerics;
using Fivefold.Engine.Content;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Content.Course;

/// <summary>
/// A run of course laid out from segments, one after the other from this object's position along
/// its forward axis. Each segment becomes a solid block (drawn and collided) whose ends are
/// vertical and shared with its neighbours, so slopes, turns and walls meet edge to edge: no
/// block overlaps another and no face hides inside one. The object's layer goes to every block.
/// </summary>
public sealed class CourseLayout : Component
{
    /// <summary>Width of segments that set none.</summary>
    [ValueRange(0.05f, 1000f)] public float width = 6f;
    /// <summary>How far a block reaches below its lowest top edge, for segments that set none.</summary>
    [ValueRange(0.05f, 100f)] public float depth = 1f;
    public Color color = new(0.42f, 0.6f, 0.36f);
    public Color topColor = new(0.55f, 0.78f, 0.42f);
    public List<CourseSegment> segments = new();

    /// <summary>Where the last segment ends (top centre of its far edge), in this object's space.</summary>
    public Vector3 End { get; private set; }

    /// <summary>The heading after the last segment, in degrees to the right of this object's forward axis.</summary>
    public float EndHeading { get; private set; }

    protected override void Awake()
    {
        var blocks = Lay(segments, width, depth, out var end, out var endHeading);
        End = end;
        EndHeading = endHeading;
        for (int i = 0; i < blocks.Count; i++)
        {
            var segment = segments[i];
            if (segment.length <= 0f)
            {
                Log.Error($"Course segment {i} of {Name} has no length; it is left out.");
                continue;
            }
            var block = blocks[i];
            var o = Runtime.CreateObject(string.IsNullOrEmpty(segment.name) ? $"Segment{i}" : segment.name, Transform);
            o.Layer = SceneObject.Layer;
            o.Transform.LocalPosition = block.Origin;
            var corners = new Vector3[8];
            for (int k = 0; k < 8; k++) corners[k] = block.Corners[k] - block.Origin;
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = BlockMesh(o.Name, corners);
            var side = segment.color.A > 0f ? segment.color : color;
            renderer.Material = new Material(side)
            {
                Specular = 0.05f,
                SecondaryColor = segment.topColor.A > 0f ? segment.topColor : topColor,
            };
            var collider = o.AddComponent<MeshCollider>();
            collider.Convex = true;
            collider.SetMesh(corners, Faces);
        }
    }

    /// <summary>One laid block: the top centre of its near edge and its eight corners, in the layout's space.</summary>
    public readonly record struct Block(Vector3 Origin, Vector3[] Corners);

    // Corners 0–3 are the top (near left, near right, far right, far left), 4–7 the bottom below them.
    static readonly int[] Faces =
    [
        0, 2, 1, 0, 3, 2, // top
        4, 5, 6, 4, 6, 7, // bottom
        0, 1, 5, 0, 5, 4, // near
        3, 7, 6, 3, 6, 2, // far
        0, 4, 7, 0, 7, 3, // left
        1, 2, 6, 1, 6, 5, // right
    ];

    /// <summary>
    /// Lays <paramref name="segments"/> out from the origin heading along +Z: each starts where the one
    /// before ended, after its gap, shift and rise. A segment without length still moves nothing on.
    /// </summary>
    public static List<Block> Lay(IReadOnlyList<CourseSegment> segments, float defaultWidth, float defaultDepth, out Vector3 end, out float endHeading)
    {
        var blocks = new List<Block>(segments.Count);
        var at = Vector3.Zero;
        float heading = 0f;
        foreach (var s in segments)
        {
            float w = s.width > 0f ? s.width : defaultWidth;
            float d = s.depth > 0f ? s.depth : defaultDepth;
            at += Forward(heading) * s.gap + Right(heading) * s.shift;
            float floorBefore = at.Y;
            at.Y += s.rise;
            float after = heading + s.turn;
            // Along the mean heading, so a turning segment's centre line bends evenly.
            var far = at + Forward(heading + s.turn * 0.5f) * s.length;
            far.Y = at.Y + s.length * MathF.Tan(s.slope * MathF.PI / 180f);
            float bottom = MathF.Min(MathF.Min(at.Y, far.Y), floorBefore) - d;
            var nearHalf = Right(heading) * (w * 0.5f);
            var farHalf = Right(after) * (w * 0.5f);
            Vector3[] c =
            [
                at - nearHalf, at + nearHalf, far + farHalf, far - farHalf,
                default, default, default, default,
            ];
            for (int k = 0; k < 4; k++) c[k + 4] = new Vector3(c[k].X, bottom, c[k].Z);
            blocks.Add(new Block(at, c));
            at = far;
            heading = after;
        }
        end = at;
        endHeading = heading;
        return blocks;
    }

    static Vector3 Forward(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    static Vector3 Right(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    /// <summary>Flat-shaded faces, each wound outward; the top takes the secondary tint.</summary>
    static Mesh BlockMesh(string name, Vector3[] corners)
    {
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c / corners.Length;
        var vertices = new Vector3[Faces.Length];
        var normals = new Vector3[Faces.Length];
        var weights = new float[Faces.Length];
        var triangles = new int[Faces.Length];
        for (int t = 0; t < Faces.Length; t += 3)
        {
            Vector3 a = corners[Faces[t]], b = corners[Faces[t + 1]], c = corners[Faces[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Front faces wind so that cross(b − a, c − a) points out of the block.
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) < 0f) { (b, c) = (c, b); n = -n; }
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            float top = t < 6 ? 1f : 0f;
            vertices[t] = a; vertices[t + 1] = b; vertices[t + 2] = c;
            for (int k = 0; k < 3; k++)
            {
                normals[t + k] = n;
                weights[t + k] = top;
                triangles[t + k] = t + k;
            }
        }
        return new Mesh(name, vertices, triangles, normals, weights);
    }
}
