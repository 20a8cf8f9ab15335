using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;

namespace Fivefold.Content;

/// <summary>The drawn pieces every prefab in code is put together from: one mesh in one material each.</summary>
internal static class MeshParts
{
    /// <summary>A child of <paramref name="parent"/> drawn with <paramref name="mesh"/>, at a local position.</summary>
    public static SceneObject Child(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var o = parent.SceneObject.Runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        Draw(o, mesh, material);
        return o;
    }

    /// <summary>Draws <paramref name="o"/> with <paramref name="mesh"/> in <paramref name="material"/>.</summary>
    public static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
