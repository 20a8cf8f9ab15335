/*
 * Checks the data behind the drawing without a window: generated meshes, colour overrides, blob
 * shadows and debug shapes. The winding test runs once for each name in Shapes, which Make turns
 * into a mesh; the other tests build just what they need. Those for renderers, shadows and debug
 * shapes each start a fresh Runtime, so no state passes between them.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;

namespace Fivefold.Engine.Tests.Rendering;

public sealed class MeshAndMaterialTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "finger", "torus", "plane" };

    /// <summary>
    /// A name without an arm of its own builds the plane, so a new entry in Shapes needs a matching
    /// arm here to be tested.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "box" => PrimitiveMeshes.Box(new Vector3(1f, 2f, 3f)),
        "sphere" => PrimitiveMeshes.Sphere(0.7f),
        "capsule" => PrimitiveMeshes.Capsule(0.4f, 2f),
        "cylinder" => PrimitiveMeshes.Cylinder(0.5f, 1.5f),
        "finger" => PrimitiveMeshes.FingerSegment(0.5f, 0.1f, 0.07f),
        "torus" => PrimitiveMeshes.Torus(0.5f, 0.1f),
        _ => PrimitiveMeshes.Plane(4f, 4f, 3),
    };

    /// <summary>Front faces wind clockwise seen from outside: cross(b − a, c − a) must agree with the outward normals, or the drawing culls them.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitiveFaces_PointTheWayTheirNormalsDo(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Triangles.Count; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // Summing the three corner normals lets smooth shapes pass, where no single normal
            // need match the flat face. A triangle without area also fails, since its cross
            // product is zero.
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"{shape} triangle {t / 3} faces inward");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void FingerSegment_RunsFromItsJointAlongZ()
    {
        var m = PrimitiveMeshes.FingerSegment(0.5f, 0.1f, 0.07f);
        // The origin is the joint. The rounded end reaches 0.1 behind it, and the tip reaches the
        // length plus the far radius: 0.5 + 0.07 = 0.57.
        Assert.Equal(-0.1f, m.BoundsMin.Z, 3);
        Assert.Equal(0.57f, m.BoundsMax.Z, 3);
        Assert.Equal(0.1f, m.BoundsMax.X, 3);
    }

    [Fact]
    public void MeshFromArrays_RejectsIndicesOutOfRange()
    {
        // Three vertices allow the indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentException>(() => PrimitiveMeshes.FromArrays("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]));
        var ok = PrimitiveMeshes.FromArrays("tri", [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]);
        // No normals were passed in, so they come from the winding: cross(+Y, +X) is -Z.
        Assert.Equal(-Vector3.UnitZ, ok.Normals[0]);
    }

    [Fact]
    public void PropertyOverrides_TintAndSecondaryColour_ByName()
    {
        var rt = new Runtime();
        var r = rt.CreateObject("Ring").AddComponent<MeshRenderer>();
        r.Material = new Material(Color.White) { SecondaryColor = Color.Black };
        var block = new MaterialPropertyBlock();
        // "_TintColor" and "_Color" both reach MainColor, as the later step with green shows. A
        // property can be set by name or by the id that PropertyToId returns.
        block.SetColor("_TintColor", Color.Red);
        block.SetColor(MaterialProperty.PropertyToId("_Color1_L"), Color.Blue);
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Red, r.MainColor);
        Assert.Equal(Color.Blue, r.SecondaryColor);

        // The block is copied: changing it later needs another SetPropertyBlock.
        block.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Red, r.MainColor);
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Green, r.MainColor);
        Assert.Equal(MaterialProperty.PropertyToId("_Color1_L"), MaterialProperty.SecondaryColor);

        // Null removes the overrides, and the material's own white shows again because the block
        // never wrote to the material.
        r.SetPropertyBlock(null);
        Assert.Equal(Color.White, r.MainColor);
    }

    [Fact]
    public void BlobShadow_LiesOnTheFloorBelow_AndFadesWithHeight()
    {
        var rt = new Runtime();
        var floor = rt.CreateObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = PrimitiveMeshes.Plane(10f, 10f, 1);
        var body = rt.CreateObject("Body");
        body.Transform.Position = new Vector3(1f, 2f, 1f);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Sphere(0.5f);
        var shadow = body.AddComponent<BlobShadow>();

        Assert.True(shadow.TryGetDisc(out var centre, out var normal, out _, out float lowOpacity));
        // The body's own sphere has its underside at y = 1.5, yet the disc lies at y = 0, so a
        // body doesn't catch its own shadow.
        Assert.Equal(new Vector3(1f, 0f, 1f), centre);
        Assert.Equal(Vector3.UnitY, normal);

        body.Transform.Position = new Vector3(1f, 8f, 1f);
        Assert.True(shadow.TryGetDisc(out _, out _, out _, out float highOpacity));
        Assert.True(highOpacity < lowOpacity);

        // At x = 30 the body is far past the edge of the 10-wide floor, so there is nothing below
        // to draw on.
        body.Transform.Position = new Vector3(30f, 2f, 0f);
        Assert.False(shadow.TryGetDisc(out _, out _, out _, out _));
    }

    [Fact]
    public void DebugShapes_AreKeptOnlyWhileDebugDrawingIsOn_AndExpire()
    {
        var rt = new Runtime();
        var world = rt.GetOrAddSystem<RenderWorld>();
        // A shape sent while drawing is off is dropped at once, not kept for when it is turned on.
        DebugDraw.Of(rt).Line(Vector3.Zero, Vector3.One, Color.Red);
        Assert.Equal(0, world.DebugShapes.LineCount);

        world.DebugDrawingEnabled = true;
        var draw = DebugDraw.Of(rt);
        draw.Line(Vector3.Zero, Vector3.One, Color.Red);
        draw.Sphere(Vector3.Zero, 1f, Color.Green, duration: 0.5f);
        Assert.Equal(1, world.DebugShapes.LineCount);
        // The line was given no duration, so it is gone after one tick, while the sphere has 0.5
        // seconds to live.
        rt.Tick(1f / 60f);
        Assert.Equal(0, world.DebugShapes.LineCount);
        Assert.Equal(1, world.DebugShapes.SphereCount);
        // With the tick before, this makes 41 ticks, about 0.68 seconds, which is past the
        // sphere's 0.5.
        for (int i = 0; i < 40; i++) rt.Tick(1f / 60f);
        Assert.Equal(0, world.DebugShapes.SphereCount);
    }
}
