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
    /// <summary>
    /// When set, every block reaches down to this height (in this object's space) instead of its own
    /// depth; a slope starting on the floor becomes a wedge standing on it.
    /// </summary>
    [ValueRange(-1000f, 1000f)] public float? floor;
    public Color color = new(0.42f, 0.6f, 0.36f);
    public Color topColor = new(0.55f, 0.78f, 0.42f);
    public List<CourseSegment> segments = new();
    /// <summary>An object moved to where the course ends, turned to its heading: the finish, so it needs no hand-worked height.</summary>
    public Transform? atEnd;
    /// <summary>Where <see cref="atEnd"/> sits from the end: x to the right, y up, z ahead.</summary>
    public Vector3 atEndOffset;

    /// <summary>Where the last segment ends (top centre of its far edge), in this object's space.</summary>
    public Vector3 End { get; private set; }

    /// <summary>The heading after the last segment, in degrees to the right of this object's forward axis.</summary>
    public float EndHeading { get; private set; }

    protected override void Awake()
    {
        // A file may write the list as null: that is a course of no segments.
        segments ??= new();
        var blocks = Lay(segments, width, depth, floor, out var end, out var endHeading);
        End = end;
        EndHeading = endHeading;
        if (atEnd != null)
        {
            var turn = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, endHeading * MathF.PI / 180f);
            atEnd.SetPositionAndRotation(Transform.TransformPoint(end) + Vector3.Transform(atEndOffset, turn), turn);
        }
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
    // The collider's triangles; the drawn mesh adds rims.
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
    public static List<Block> Lay(IReadOnlyList<CourseSegment> segments, float defaultWidth, float defaultDepth, float? floor, out Vector3 end, out float endHeading)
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
            float lowest = MathF.Min(MathF.Min(at.Y, far.Y), floorBefore);
            float highest = MathF.Max(at.Y, far.Y);
            // Down to the floor, or on it: a ramp from the floor is a wedge. A block that would be
            // flat on the floor or turned inside out by it keeps its own depth.
            float bottom = floor is { } f && f <= lowest && f < highest - 0.05f ? f : lowest - d;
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

    // The six faces as quads: q0→q1 runs across, q0→q3 along; the top first.
    static readonly int[][] Quads =
    [
        [0, 1, 2, 3], [4, 5, 6, 7], [0, 1, 5, 4], [3, 2, 6, 7], [0, 3, 7, 4], [1, 2, 6, 5],
    ];

    /// <summary>Width of the soft rim along every edge of a face, as on the course's plain blocks.</summary>
    const float Rim = 0.14f;
    const float RimTopDarken = 0.55f;
    const float RimSideLighten = 0.45f;

    /// <summary>
    /// Flat-shaded faces, each wound outward, each a 3 × 3 grid whose outer ring is a soft rim: the top
    /// takes the secondary tint and darkens toward its edges, the sides lighten toward theirs.
    /// </summary>
    static Mesh BlockMesh(string name, Vector3[] corners)
    {
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c / corners.Length;
        var vertices = new List<Vector3>(6 * 9 * 6);
        var normals = new List<Vector3>(vertices.Capacity);
        var weights = new List<float>(vertices.Capacity);
        Span<float> us = stackalloc float[4];
        Span<float> ws = stackalloc float[4];
        var grid = new Vector3[16];
        var gridWeight = new float[16];
        for (int f = 0; f < Quads.Length; f++)
        {
            var q = Quads[f];
            Vector3 q0 = corners[q[0]], q1 = corners[q[1]], q2 = corners[q[2]], q3 = corners[q[3]];
            Cuts(us, MathF.Max(Vector3.Distance(q0, q1), Vector3.Distance(q3, q2)));
            Cuts(ws, MathF.Max(Vector3.Distance(q0, q3), Vector3.Distance(q1, q2)));
            bool top = f == 0;
            float inner = top ? 1f : 0f, edge = top ? 1f - RimTopDarken : RimSideLighten;
            for (int j = 0; j < 4; j++)
                for (int i = 0; i < 4; i++)
                {
                    grid[j * 4 + i] = Vector3.Lerp(Vector3.Lerp(q0, q1, us[i]), Vector3.Lerp(q3, q2, us[i]), ws[j]);
                    gridWeight[j * 4 + i] = i is 0 or 3 || j is 0 or 3 ? edge : inner;
                }
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    int a = j * 4 + i;
                    Triangle(a, a + 1, a + 5);
                    Triangle(a, a + 5, a + 4);
                }
        }
        var triangles = new int[vertices.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
        return new Mesh(name, vertices.ToArray(), triangles, normals.ToArray(), weights.ToArray());

        void Triangle(int ia, int ib, int ic)
        {
            Vector3 a = grid[ia], b = grid[ib], c = grid[ic];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            // Front faces wind so that cross(b − a, c − a) points out of the block.
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) < 0f) { (ib, ic) = (ic, ib); (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            vertices.Add(a); vertices.Add(b); vertices.Add(c);
            weights.Add(gridWeight[ia]); weights.Add(gridWeight[ib]); weights.Add(gridWeight[ic]);
            for (int k = 0; k < 3; k++) normals.Add(n);
        }
    }

    // Where the rim lines cross a face edge of the given length, as fractions of it.
    static void Cuts(Span<float> at, float length)
    {
        float rim = length > 0f ? MathF.Min(Rim, length * 0.4f) / length : 0f;
        at[0] = 0f;
        at[1] = rim;
        at[2] = 1f - rim;
        at[3] = 1f;
    }
}
