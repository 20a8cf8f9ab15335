/*
 * Checks world poses, move versions, child order and angle conversions of Transform in small
 * hierarchies, against values worked out by hand. Objects come from a Runtime that is never
 * ticked, so a result depends only on the writes and reads in the test. World poses are cached: a
 * read makes a pose fresh, and a later write to it or an ancestor must make it stale again. That
 * is why some tests read a Position and discard it, and why the order of reads and writes must be
 * kept when editing them.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Scene;

public sealed class TransformTests
{
    readonly Runtime runtime = new(1);

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Half the turn's angle is the arc cosine of the dot product: a dot of 0.7071 gives 45, so the
    /// turn is 90 degrees. Abs is needed because q and -q are the same turn, and Min because
    /// rounding can lift the dot above 1, where Acos returns NaN.
    /// </summary>
    static float AngleDeg(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f)) * 180f / MathF.PI;

    [Fact]
    public void WorldPose_ComposesParentRotationScaleAndPosition()
    {
        var parent = runtime.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Mathx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = runtime.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning 90° about Y takes +Z to +X.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), child.LocalPosition);
        // The inverse undoes each part in turn: (12, 0, 0) less the position is 2 along X, turned
        // back it is 2 along Z, and divided by the scale it is 1.
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // TransformVector applies rotation and scale but no position, so the length becomes 2;
        // TransformDirection below applies the rotation alone and keeps length 1.
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void MovingParent_MovesChildAndBumpsItsVersion()
    {
        var parent = runtime.CreateObject("p").Transform;
        var child = runtime.CreateObject("c", parent).Transform;
        child.LocalPosition = Vector3.UnitY;
        // Makes the child's cached pose fresh, so the parent's move has something to invalidate.
        _ = child.Position;
        long v = child.Version;
        parent.Position = new Vector3(0, 5, 0);
        Assert.NotEqual(v, child.Version);
        long v2 = child.Version;
        // The child has not had its pose read since the first move, so it is already stale; its
        // version must rise all the same.
        parent.Position = new Vector3(0, 6, 0);
        Assert.NotEqual(v2, child.Version);
        Near(new Vector3(0, 7, 0), child.Position);
    }

    [Fact]
    public void Version_RisesByOnePerMoveOfTheTransformOrAnAncestor_AcrossReparenting()
    {
        var a = runtime.CreateObject("a").Transform;
        var b = runtime.CreateObject("b", a).Transform;
        var c = runtime.CreateObject("c", b).Transform;
        var other = runtime.CreateObject("other").Transform;
        // Gives this transform a move count unlike that of the other chain, so a reparented node
        // that simply took over its new parent's count would be caught.
        for (int i = 0; i < 7; i++) other.LocalPosition = new Vector3(i, 0, 0);

        // Only differences from these starting values are compared, since creation and parenting
        // may count as moves too.
        long vb = b.Version, vc = c.Version;
        _ = c.Position;                               // versions of fresh poses come from their cache
        Assert.Equal((vb, vc), (b.Version, c.Version));
        a.LocalPosition = Vector3.UnitX;
        a.LocalRotation = Mathx.Euler(0, 30, 0);
        // Two writes to the top node, a position and a rotation, count as two moves for both nodes
        // below it.
        Assert.Equal((vb + 2, vc + 2), (b.Version, c.Version));
        _ = b.Position;                               // c stale below a fresh b
        c.LocalPosition = Vector3.UnitZ;
        Assert.Equal((vb + 2, vc + 3), (b.Version, c.Version));
        _ = c.Position;
        Assert.Equal((vb + 2, vc + 3), (b.Version, c.Version));

        // Onto a parent of another version, and back to the root: one move each time, down the subtree too.
        b.SetParent(other);
        // Keeping the world pose rewrites the local values as well, but the whole operation must
        // count as one move.
        Assert.Equal((vb + 3, vc + 4), (b.Version, c.Version));
        b.SetParent(null, keepWorldPose: false);
        Assert.Equal((vb + 4, vc + 5), (b.Version, c.Version));
        // b has left this parent, so its move must no longer show in b or c.
        other.LocalPosition = Vector3.Zero;
        Assert.Equal((vb + 4, vc + 5), (b.Version, c.Version));
    }

    [Fact]
    public void WorldPose_FollowsEveryWrite_WhateverPartOfTheChainWasReadBetween()
    {
        var a = runtime.CreateObject("a").Transform;
        var b = runtime.CreateObject("b", a).Transform;
        var c = runtime.CreateObject("c", b).Transform;
        b.LocalPosition = Vector3.UnitY;
        c.LocalPosition = Vector3.UnitY;

        c.LocalPosition = 2 * Vector3.UnitY;          // c stale, b and a never read
        a.LocalPosition = Vector3.UnitX;              // must still reach b
        Near(new Vector3(1, 1, 0), b.Position);       // b fresh, c still stale
        a.LocalPosition = 2 * Vector3.UnitX;          // b fresh again to be marked; c already stale
        // The offsets add up along the chain: 2 along X from a, then 1 and 2 along Y from b and c.
        Near(new Vector3(2, 3, 0), c.Position);
        a.LocalRotation = Mathx.Euler(0, 0, 90);      // a turn alone, b and c keep their local values
        // The quarter turn about Z takes the 3 units along +Y to -X, and a's own position adds 2
        // along X, giving (-1, 0, 0).
        Near(new Vector3(-3, 0, 0) + 2 * Vector3.UnitX, c.Position);

        // A fresh subtree moved under a stale parent is stale too.
        var d = runtime.CreateObject("d").Transform;
        var e = runtime.CreateObject("e", d).Transform;
        e.LocalPosition = Vector3.UnitZ;
        Near(Vector3.UnitZ, e.Position);
        b.LocalPosition = 5 * Vector3.UnitY;
        d.SetParent(c, keepWorldPose: false);
        // d has no local offset or turn, so e sits one unit along c's own Z axis. Arguments are
        // evaluated left to right, so c is brought up to date before e is read.
        Near(c.Position + Vector3.Transform(Vector3.UnitZ, c.Rotation), e.Position);
        b.LocalPosition = Vector3.UnitY;
        Near(c.Position + Vector3.Transform(Vector3.UnitZ, c.Rotation), e.Position);
    }

    /// <summary>
    /// Gives p many children, each with one grandchild, and moves p while different parts of the
    /// tree are fresh or stale. Whatever was read before, every remaining child and grandchild must
    /// follow.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(70)]   // past the 64 children the fresh-child bits name one by one
    public void WorldPose_FollowsAParentMove_ForEveryChildFreshOrNot_ThroughReorderingAndRemoval(int count)
    {
        var p = runtime.CreateObject("p").Transform;
        var kids = Enumerable.Range(0, count).Select(i => runtime.CreateObject("k" + i, p).Transform).ToList();
        foreach (var k in kids)
        {
            k.LocalPosition = new Vector3(0, kids.IndexOf(k), 0);
            runtime.CreateObject("g", k).Transform.LocalPosition = Vector3.UnitZ;
        }
        // p is never turned or scaled, so a world position is just p's position plus the local
        // offsets. Reading everything also leaves every pose fresh for the next move.
        void AllFollow(Vector3 at)
        {
            foreach (var k in kids)
            {
                Near(at + k.LocalPosition, k.Position);
                Near(at + k.LocalPosition + Vector3.UnitZ, k.GetChild(0).Position);
            }
        }
        var at = Vector3.Zero;
        void Move(Vector3 by) { at += by; p.Position = at; }

        // Every other child read (fresh), the rest left stale; then some read down to the grandchild.
        for (int i = 0; i < count; i += 2) _ = kids[i].Position;
        Move(Vector3.UnitX);
        AllFollow(at);
        Move(Vector3.UnitX);
        _ = kids[^1].GetChild(0).Position;
        _ = kids[1].GetChild(0).Position;
        Move(Vector3.UnitX);
        AllFollow(at);

        // Reordered and removed with only the moving children fresh: they follow from their new places.
        Move(Vector3.UnitY);
        _ = kids[^1].GetChild(0).Position;
        _ = kids[0].Position;
        // With 70 children, k69 goes from index 69 to 0 and k0 to 35, so freshness kept by index
        // has to travel with the child. The kids list keeps its old order, which is fine because
        // AllFollow works from local positions.
        kids[^1].SetAsFirstSibling();
        kids[0].SiblingIndex = count / 2;
        runtime.DestroyImmediate(kids[1].SceneObject);
        kids.RemoveAt(1);
        Move(Vector3.UnitY);
        AllFollow(at);
        // This time the move starts with all children fresh, in their new order and with one gone.
        Move(Vector3.UnitY);
        AllFollow(at);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_KeepsWorldPoseOrLocalValues(bool keepWorld)
    {
        var parent = runtime.CreateObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Mathx.Euler(0, 0, 90);
        var t = runtime.CreateObject("t").Transform;
        t.Position = new Vector3(5, 0, 0);
        t.Rotation = Mathx.Euler(0, 45, 0);

        // The parent is both offset and turned, so the two modes differ: keeping local values puts
        // t at (1, 7, 3) in the world, not at (5, 0, 0).
        t.SetParent(parent, keepWorld);
        if (keepWorld)
        {
            Near(new Vector3(5, 0, 0), t.Position);
            // Just below 1 the arc cosine is very steep: a dot one float step short of 1 already
            // reads as about 0.04 degrees, so a tighter limit would fail on rounding.
            Assert.True(AngleDeg(Mathx.Euler(0, 45, 0), t.Rotation) < 0.05f);
        }
        else Near(new Vector3(5, 0, 0), t.LocalPosition);
        Assert.Same(parent, t.Parent);
        Assert.DoesNotContain(t.SceneObject, runtime.Roots);

        var before = t.Position;
        // Detaching keeps the world pose, whichever way t was attached.
        t.DetachFromParent();
        Assert.Null(t.Parent);
        Assert.Contains(t.SceneObject, runtime.Roots);
        Near(before, t.Position);
    }

    [Fact]
    public void SiblingOrder_CanBeChanged()
    {
        var p = runtime.CreateObject("p").Transform;
        var a = runtime.CreateObject("a", p).Transform;
        var b = runtime.CreateObject("b", p).Transform;
        var c = runtime.CreateObject("c", p).Transform;
        // The order goes from a, b, c to c, a, b here, and to c, b, a after the next line, so b
        // ends at index 1 without being moved itself.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).SceneObject.Name));
        Assert.Equal(1, b.SiblingIndex);
        Assert.Same(b, p.Find("b"));
    }

    [Fact]
    public void ChildList_KeepsItsOrderThroughGrowthRemovalAndReparenting()
    {
        var p = runtime.CreateObject("p").Transform;
        var other = runtime.CreateObject("other").Transform;
        var kids = Enumerable.Range(0, 9).Select(i => runtime.CreateObject("k" + i, p).Transform).ToArray();
        string Names(Transform t) => string.Join(",", Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name));
        Assert.Equal("k0,k1,k2,k3,k4,k5,k6,k7,k8", Names(p));

        runtime.DestroyImmediate(kids[2].SceneObject);
        kids[5].SetParent(other);
        // After the two removals the list is k0, k1, k3, k4, k6, k7, k8. The index counts places
        // after the child is taken out, so k0 lands between k6 and k7.
        kids[0].SiblingIndex = 4;
        Assert.Equal("k1,k3,k4,k6,k0,k7,k8", Names(p));
        Assert.Equal("k5", Names(other));
        Assert.Equal(4, kids[0].SiblingIndex);
        Assert.Null(p.Find("k2"));
        // Seven children remain, so 7 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetChild(7));

        // A removed child no longer follows its old parent; the ones left still do.
        p.Position = new Vector3(0, 5, 0);
        Near(Vector3.Zero, kids[5].Position);
        Near(new Vector3(0, 5, 0), kids[8].Position);
    }

    [Fact]
    public void SettingUpOrRight_TurnsTheShortWay()
    {
        var t = runtime.CreateObject("t").Transform;
        t.Rotation = Mathx.Euler(0, 30, 0);
        var fwd = t.Forward;
        // Tilting up toward +X keeps the part of forward that is perpendicular to the turn.
        t.Up = Vector3.Normalize(new Vector3(1, 1, 0));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), t.Up);
        // Going back along the same shortest arc must undo the tilt exactly, with no twist about
        // the up axis left in forward.
        t.Up = Vector3.UnitY;
        Near(fwd, t.Forward);

        t.Right = Vector3.UnitZ;
        Near(Vector3.UnitZ, t.Right);
        // The length of 3 must not matter: the direction reads back as a unit vector.
        t.Forward = new Vector3(0, 0, -3);
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(89, 270, 1)]
    public void LocalEulerAngles_RoundTripInZeroTo360(float x, float y, float z)
    {
        var t = runtime.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        Assert.InRange(e.X, 0f, 359.9999f);
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.Z, 0f, 359.9999f);
        // Different angle triples can describe the same turn, so the turns are compared and not
        // the three numbers.
        Assert.True(AngleDeg(Mathx.Euler(x, y, z), Mathx.Euler(e)) < 0.05f, $"{e}");
    }

    [Fact]
    public void EulerComposition_AppliesZThenXThenYAboutParentAxes()
    {
        // Z 90 takes +X to +Y; X 90 then takes +Y to +Z; Y 90 takes +Z to +X.
        var q = Mathx.Euler(90, 90, 90);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        // Without the Y turn, +X stops at +Z, which shows that the X turn follows the Z turn.
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitX, Mathx.Euler(90, 0, 90)));
    }

    [Fact]
    public void CannotParentUnderOwnDescendant()
    {
        var a = runtime.CreateObject("a").Transform;
        var b = runtime.CreateObject("b", a).Transform;
        // Accepting this would close a loop between the two, and a walk up the parents would never
        // reach a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
