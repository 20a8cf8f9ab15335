using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Navigation;

public sealed partial class NavigationSystem
{
    readonly List<Collider> colliders = new();
    readonly List<Vector3> corners = new();

    /// <summary>Layer whose static colliders make up the walkable geometry.</summary>
    public int GroundLayer { get; set; } = Layers.Default;

    /// <summary>A new scene: its mesh comes from its static ground.</summary>
    protected internal override void SceneLoaded(int buildIndex) => BuildFromScene();

    /// <summary>
    /// Builds and uses a mesh from every enabled, solid collider on <see cref="GroundLayer"/>
    /// that has no body (static geometry); moving bodies never shape the mesh.
    /// </summary>
    public NavMesh BuildFromScene()
    {
        Runtime.FindObjectsOfType(colliders);
        var sources = new List<NavMeshSource>();
        foreach (var c in colliders)
        {
            if (c.Layer != GroundLayer || c.IsTrigger || !c.IsActiveAndEnabled || c.AttachedRigidBody != null) continue;
            // The list is kept between builds: each collider starts it afresh, or earlier ground
            // (of this build or of the last scene) would be walkable again in every later source.
            corners.Clear();
            c.GetWorldTriangles(corners);
            if (corners.Count < 3) continue;
            var indices = new int[corners.Count - corners.Count % 3];
            for (int i = 0; i < indices.Length; i++) indices[i] = i;
            bool convex = c is not MeshCollider mesh || mesh.Convex;
            sources.Add(new NavMeshSource(corners.ToArray(), indices, convex));
        }
        colliders.Clear();
        return Build(sources);
    }
}
