using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Scene;

/// <summary>
/// A root's move marks nothing below it; each cached pose is checked against the root's version
/// instead. These tests mix root moves with writes below them, reads part-way down and moves of
/// subtrees between roots, against a model that recomputes every pose from the local values.
/// </summary>
public sealed class TransformRootMoveTests
{
    readonly Runtime runtime = new(1);

    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-3f, $"{what}: expected {expected}, got {actual}");

    static void Near(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"{what}: expected {expected}, got {actual}");

    // The model: the world pose straight from the local values up the chain, and one count per move.
    sealed class Node(Transform t)
    {
        public readonly Transform T = t;
        public Node? Parent;
        public long Moves;

        public Matrix4x4 World()
        {
            var m = Matrix4x4.CreateScale(T.LocalScale) * Matrix4x4.CreateFromQuaternion(T.LocalRotation) * Matrix4x4.CreateTranslation(T.LocalPosition);
            return Parent == null ? m : m * Parent.World();
        }

        public Quaternion WorldRotation() => Parent == null ? T.LocalRotation : Parent.WorldRotation() * T.LocalRotation;

        public bool IsUnder(Node other)
        {
            for (var n = this; n != null; n = n.Parent)
                if (n == other) return true;
            return false;
        }
    }

    static void CountMove(List<Node> nodes, Node moved)
    {
        foreach (var n in nodes)
            if (n.IsUnder(moved)) n.Moves++;
    }

    static void Check(Node n, string what)
    {
        var w = n.World();
        Near(w.Translation, n.T.Position, what + " position");
        Near(n.WorldRotation(), n.T.Rotation, what + " rotation");
        Near(Vector3.Transform(new Vector3(0.3f, -0.2f, 0.5f), w), n.T.TransformPoint(new Vector3(0.3f, -0.2f, 0.5f)), what + " matrix");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomMovesReadsAndReparenting_MatchPosesRecomputedFromScratch(int seed)
    {
        // Two rooted trees four deep and a lone root; moves at the roots are the most common, as
        // for a body the physics moves every step.
        var rng = new Random(seed);
        var nodes = new List<Node>();
        Node Make(string name, Node? parent)
        {
            var n = new Node(runtime.CreateObject(name, parent?.T).Transform) { Parent = parent };
            n.T.LocalPosition = new Vector3(0.5f, 0.2f, 0.1f);
            nodes.Add(n);
            return n;
        }
        foreach (var rootName in new[] { "A", "B" })
        {
            var root = Make(rootName, null);
            for (int i = 0; i < 3; i++)
            {
                var n = Make($"{rootName}{i}", root);
                for (var d = 0; d < 3; d++) n = Make($"{n.T.SceneObject.Name}.{d}", n);
            }
        }
        Make("C", null).T.LocalScale = new Vector3(2f);
        foreach (var n in nodes) n.Moves = n.T.Version;

        Vector3 RandomVector(float r) => new((float)(rng.NextDouble() * 2 - 1) * r, (float)(rng.NextDouble() * 2 - 1) * r, (float)(rng.NextDouble() * 2 - 1) * r);
        Quaternion RandomTurn() => Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f));
        Node Root() => nodes.Where(n => n.Parent == null).ElementAt(rng.Next(nodes.Count(n => n.Parent == null)));

        for (int step = 0; step < 3000; step++)
        {
            int op = rng.Next(10);
            var n = op < 3 ? Root() : nodes[rng.Next(nodes.Count)];
            string what = $"step {step}, op {op} on {n.T.SceneObject.Name}";
            switch (op)
            {
                case 0 or 3: n.T.LocalPosition = RandomVector(3f); CountMove(nodes, n); break;
                case 1 or 4: n.T.LocalRotation = RandomTurn(); CountMove(nodes, n); break;
                case 2 or 5: n.T.SetLocalPositionAndRotation(RandomVector(3f), RandomTurn()); CountMove(nodes, n); break;
                case 6:
                    // Onto another node of any tree, or to the root; whole subtrees change root this way.
                    var candidates = nodes.Where(o => !o.IsUnder(n)).ToList();
                    var to = rng.Next(4) == 0 ? null : candidates[rng.Next(candidates.Count)];
                    if (to == n.Parent) break;
                    n.T.SetParent(to?.T, keepWorldPose: rng.Next(2) == 0);
                    n.Parent = to;
                    CountMove(nodes, n);
                    break;
                case 7: n.T.Position = RandomVector(5f); CountMove(nodes, n); break;
                default: Check(n, what); break;
            }
            // Versions must follow every move at once, whatever was read before.
            var any = nodes[rng.Next(nodes.Count)];
            Assert.True(any.Moves == any.T.Version, $"{what}: version of {any.T.SceneObject.Name} {any.T.Version}, expected {any.Moves}");
            Assert.Same(nodes.First(r => r.Parent == null && any.IsUnder(r)).T, any.T.Root);
        }
        foreach (var n in nodes) Check(n, "at the end, " + n.T.SceneObject.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WriteBelowAMovedRoot_ReachesTheLeaf_WhetherOrNotTheChainWasReadBetween(bool readBetween)
    {
        // The leaf and its parent were fresh when the root moved; the write to the middle node then
        // finds it already stale by the root's version and must still leave the leaf to be recomputed.
        var root = runtime.CreateObject("root").Transform;
        var mid = runtime.CreateObject("mid", root).Transform;
        var leaf = runtime.CreateObject("leaf", mid).Transform;
        mid.LocalPosition = Vector3.UnitX;
        leaf.LocalPosition = Vector3.UnitX;
        Near(new Vector3(2f, 0f, 0f), leaf.Position, "at rest");

        root.Position = new Vector3(0f, 5f, 0f);
        if (readBetween) Near(new Vector3(0f, 5f, 0f), root.Position, "root");
        mid.LocalPosition = new Vector3(0f, 0f, 3f);
        Near(new Vector3(1f, 5f, 3f), leaf.Position, "leaf");
        Near(new Vector3(0f, 5f, 3f), mid.Position, "mid");

        // The root moved again after the leaf was read: the leaf is stale at once, the mid node too.
        root.Position = Vector3.Zero;
        Near(new Vector3(0f, 0f, 3f), mid.Position, "mid after the second move");
        Near(new Vector3(1f, 0f, 3f), leaf.Position, "leaf after the second move");
    }

    [Fact]
    public void SubtreeMovedToARootOfTheSameVersion_IsNotTakenForFresh()
    {
        // The leaf was last computed when the first root had moved once, as the second one has now;
        // its parent was computed after a later move, so marking it stale stops there.
        var a = runtime.CreateObject("a").Transform;
        var b = runtime.CreateObject("b").Transform;
        var mid = runtime.CreateObject("mid", a).Transform;
        var leaf = runtime.CreateObject("leaf", mid).Transform;
        leaf.LocalPosition = Vector3.UnitY;
        a.LocalPosition = new Vector3(1f, 0f, 0f);
        b.LocalPosition = new Vector3(0f, 0f, 7f);
        Near(new Vector3(1f, 1f, 0f), leaf.Position, "under a");
        a.LocalPosition = new Vector3(2f, 0f, 0f);
        Near(new Vector3(2f, 0f, 0f), mid.Position, "mid under a");

        mid.SetParent(b, keepWorldPose: false);
        Near(new Vector3(0f, 1f, 7f), leaf.Position, "under b");
        Assert.Same(b, leaf.Root);

        // And back to the scene root: the old root's moves no longer reach it.
        mid.SetParent(null, keepWorldPose: false);
        b.LocalPosition = Vector3.Zero;
        Near(Vector3.UnitY, leaf.Position, "at the root");
        Assert.Same(mid, leaf.Root);
    }
}
