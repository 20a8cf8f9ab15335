using System.Numerics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Loop;

public sealed partial class Runtime
{
    /// <summary>
    /// An independent copy of <paramref name="original"/> and its subtree. Without a parent the copy
    /// sits at the scene root with the original's world pose; under a parent it takes the original's
    /// local pose relative to that parent. The copy's components are created when this returns
    /// (Awake and OnEnable for the active ones), or when the enclosing build scope ends.
    /// Copies are not persistent unless placed under a persistent root.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Instantiate(original, parent, worldPositionStays: parent == null);

    /// <summary>As above; with <paramref name="worldPositionStays"/> the copy keeps the original's world pose under the new parent.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays) =>
        Copy(original, parent, worldPositionStays, null).root;

    /// <summary>A copy placed at a world position and rotation, under <paramref name="parent"/> if given.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(original, parent, false, (position, rotation)).root;

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var (_, cloner) = Copy(original.SceneObject, parent, parent == null, null);
        return cloner.CopyOf(original);
    }

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var (_, cloner) = Copy(original.SceneObject, parent, false, (position, rotation));
        return cloner.CopyOf(original);
    }

    (SceneObject root, ObjectCloner cloner) Copy(SceneObject original, Transform? parent, bool worldPositionStays,
        (Vector3 position, Quaternion rotation)? pose)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy destroyed object '{original.Name}'.", nameof(original));
        if (parent != null && parent.SceneObject.IsDestroyed)
            throw new ArgumentException($"Cannot copy under destroyed object '{parent.SceneObject.Name}'.", nameof(parent));
        var cloner = new ObjectCloner(this);
        SceneObject root;
        using (BeginBuild())
        {
            // Read before copying, in case the copy goes under the original itself.
            var from = original.Transform;
            var worldPosition = from.Position;
            var worldRotation = from.Rotation;
            var worldScale = from.LossyScale;
            root = cloner.Clone(original, parent);
            var t = root.Transform;
            if (pose is { } p) t.SetPositionAndRotation(p.position, p.rotation);
            else if (worldPositionStays)
            {
                t.SetPositionAndRotation(worldPosition, worldRotation);
                var ps = parent?.LossyScale ?? Vector3.One;
                t.LocalScale = new Vector3(Ratio(worldScale.X, ps.X), Ratio(worldScale.Y, ps.Y), Ratio(worldScale.Z, ps.Z));
            }
        }
        return (root, cloner);
    }

    static float Ratio(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
