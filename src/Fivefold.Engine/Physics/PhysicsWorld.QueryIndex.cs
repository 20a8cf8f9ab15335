using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

// The shapes of every layer, solid and trigger apart. A query whose layers hold only a few shapes
// tests their bounds one by one instead of walking Jitter's tree, which near a crowd of hands is
// mostly fingertip triggers and palms on layers the query does not ask for.
public sealed partial class PhysicsWorld
{
    /// <summary>A query whose layers hold more shapes than this walks the tree; below zero, every query does.</summary>
    internal int DirectQueryLimit = 48;

    // Per layer: the shapes of solid colliders, then those of triggers. Lists keep their room, so
    // a rebuild in play allocates nothing once they have grown.
    readonly List<RigidBodyShape>[] solidShapesOnLayer = NewLayerLists();
    readonly List<RigidBodyShape>[] triggerShapesOnLayer = NewLayerLists();
    bool queryIndexValid;
    long queryIndexLayerChanges = -1;

    static List<RigidBodyShape>[] NewLayerLists()
    {
        var lists = new List<RigidBodyShape>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<RigidBodyShape>();
        return lists;
    }

    /// <summary>Called wherever shapes are made or dropped.</summary>
    void QueryShapesChanged() => queryIndexValid = false;

    void EnsureQueryIndex()
    {
        long changes = Runtime.LayerChanges;
        if (queryIndexValid && queryIndexLayerChanges == changes) return;
        for (int i = 0; i < 32; i++)
        {
            solidShapesOnLayer[i].Clear();
            triggerShapesOnLayer[i].Clear();
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var list = (c.IsTrigger ? triggerShapesOnLayer : solidShapesOnLayer)[c.SceneObject.Layer & 31];
            for (int k = 0; k < c.shapes.Count; k++) list.Add(c.shapes[k]);
        }
        queryIndexValid = true;
        queryIndexLayerChanges = changes;
    }

    /// <summary>
    /// Fills <see cref="candidates"/> with the shapes whose tree bounds meet <paramref name="box"/>:
    /// every one on the query's layers tested directly when they are few, else the tree's answer.
    /// Either way the shapes the tree would give; the caller's exact test decides.
    /// </summary>
    void GatherCandidates(in JBoundingBox box)
    {
        candidates.Clear();
        if (!TryDirectLayers(out int mask))
        {
            world.DynamicTree.Query(candidates, box);
            return;
        }
        var nodes = world.DynamicTree.Nodes;
        while (mask != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            AddMeeting(nodes, solidShapesOnLayer[layer], box);
            if (queryTriggers) AddMeeting(nodes, triggerShapesOnLayer[layer], box);
        }
    }

    void AddMeeting(ReadOnlySpan<DynamicTree.Node> nodes, List<RigidBodyShape> shapes, in JBoundingBox box)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!TreeBounds(nodes, s, out var b)) continue;
            if (b.Min.X > box.Max.X || b.Max.X < box.Min.X || b.Min.Y > box.Max.Y || b.Max.Y < box.Min.Y
                || b.Min.Z > box.Max.Z || b.Max.Z < box.Min.Z) continue;
            candidates.Add(s);
        }
    }

    /// <summary>The bounds the tree keeps for the shape (its own, grown for motion), the ones its walk tests; false for a shape not in the tree.</summary>
    static bool TreeBounds(ReadOnlySpan<DynamicTree.Node> nodes, RigidBodyShape shape, out JBoundingBox bounds)
    {
        int at = ((IDynamicTreeProxy)shape).NodePtr;
        if ((uint)at >= (uint)nodes.Length || !ReferenceEquals(nodes[at].Proxy, shape))
        {
            bounds = default;
            return false;
        }
        var box = nodes[at].ExpandedBox;
        bounds = new JBoundingBox(box.Min, box.Max);
        return true;
    }

    /// <summary>Whether the current query's layers hold few enough shapes to test directly; <paramref name="mask"/> is those layers.</summary>
    bool TryDirectLayers(out int mask)
    {
        EnsureQueryIndex();
        mask = queryMask;
        int total = 0;
        for (int m = mask; m != 0; m &= m - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(m);
            total += solidShapesOnLayer[layer].Count;
            if (queryTriggers) total += triggerShapesOnLayer[layer].Count;
            if (total > DirectQueryLimit) return false;
        }
        return true;
    }
}
