using System.Numerics;
using Fivefold.Content.Scenery;
using Fivefold.Engine.Rendering;

namespace Fivefold.Game.Tests.Level;

/// <summary>The props' shapes: closed, wound outward (a face wound inward is culled and shows a hole), and one unit in size standing on the origin.</summary>
public sealed class SceneryMeshesTests
{
    public static TheoryData<string> Meshes => new(["Rock0", "Rock1", "Rock2", "Tree", "Pillar"]);

    static Mesh Get(string name) => name switch
    {
        "Tree" => SceneryMeshes.TreeMesh,
        "Pillar" => SceneryMeshes.PillarMesh,
        _ => SceneryMeshes.RockMesh(name[^1] - '0'),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Mesh_IsClosed_WoundOutward_AndUnitSized(string name)
    {
        var mesh = Get(name);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Every edge, taken the way its triangle runs, is met once the other way by a neighbour.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        float volume = 0f;
        for (int i = 0; i < t.Count; i += 3)
        {
            Vector3 a = Key(v[t[i]]), b = Key(v[t[i + 1]]), c = Key(v[t[i + 2]]);
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(Vector3.Normalize(n), mesh.Normals[t[i]]) > 0.99f, $"{name}: triangle {i / 3}'s normal is not its face's");
        }
        foreach (var ((from, to), count) in edges)
            Assert.True(count == edges.GetValueOrDefault((to, from)), $"{name}: edge {from}→{to} runs {count} times one way, {edges.GetValueOrDefault((to, from))} the other");
        Assert.True(volume > 0.05f, $"{name} encloses {volume}: wound inward or flat");

        Assert.Equal(0f, mesh.BoundsMin.Y, 3);
        Assert.Equal(1f, mesh.BoundsMax.Y, 2);
        Assert.InRange(MathF.Max(mesh.BoundsMax.X - mesh.BoundsMin.X, mesh.BoundsMax.Z - mesh.BoundsMin.Z), 0.8f, 1.001f);
    }

    static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
}
