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
            // The collider appends to the list: cleared first, or each source would carry every earlier
            // collider's triangles, and ground from scenes long gone would stay walkable.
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
