/*
 * Checks what instantiating an object tree copies, shares, remaps or leaves out, and when the
 * copy's callbacks run. Most tests start from BuildOriginal, which makes a three-level tree of
 * CloneProbe components that point at one another and at one object outside the tree. They copy it
 * and then compare fields, identities or the shared log of callbacks. The others build smaller
 * objects of their own to test placement and refusal.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Scene;

public sealed class CloningTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the runtime and the log start
    /// fresh each time.
    /// </summary>
    readonly Runtime runtime = new(1);
    readonly CallLog log = new();

    // Hand (probe) ─ Palm (probe, tagged, layer 3, rotated) ─ Tip (inactive, probe)
    (SceneObject hand, SceneObject palm, SceneObject tip, SceneObject outside) BuildOriginal()
    {
        // This object stays outside the hand's tree, so references to it must survive the copy
        // unchanged.
        var outside = runtime.CreateObject("Outside");
        var hand = runtime.CreateObject("Hand");
        var palm = runtime.CreateObject("Palm", hand.Transform);
        var tip = runtime.CreateObject("Tip", palm.Transform);
        palm.Tag = "Hand/Core";
        palm.Layer = 3;
        palm.Transform.LocalPosition = new Vector3(1, 2, 3);
        palm.Transform.LocalRotation = Mathx.Euler(10, 20, 30);
        palm.Transform.LocalScale = new Vector3(2, 2, 2);
        // Deactivated before its probe is added, so that the probe's Awake hasn't run when the
        // tree is copied.
        tip.SetActive(false);

        var h = hand.AddComponent<CloneProbe>();
        var p = palm.AddComponent<CloneProbe>();
        var t = tip.AddComponent<CloneProbe>();
        p.Enabled = false;
        h.count = 7;
        h.speed = 2.5f;
        h.label = "player";
        h.mode = CloneMode.Run;
        h.offset = new Vector3(4, 5, 6);
        h.turn = Mathx.Euler(0, 90, 0);
        h.numbers = [1, 2, 3];
        h.names = ["a", "b"];
        h.settings = new CloneSettings { reach = 3f, anchor = palm.Transform, steps = [5, 6] };
        // The settings refer to themselves; a copier that didn't remember what it had already
        // copied would never finish here.
        h.settings.next = h.settings;
        h.point = new ClonePoint { at = Vector3.UnitY, frame = tip.Transform };
        h.target = palm.Transform;
        h.other = outside;
        h.partner = p;
        // One list mixes the tree's root, an outside object and a deep child, so remapping has to
        // be decided for each element.
        h.targets = [hand.Transform, outside.Transform, tip.Transform];
        h.calls = log;
        h.Hidden = 42;
        // This value, the delegate and the dictionary entry below must not reach the copy. They
        // are set here so that their absence there means something.
        h.skipped = 9;
        h.OnPing = () => { };
        h.table["x"] = 1;
        p.partner = t;
        p.calls = log;
        p.count = 3;
        t.calls = log;
        // Closes the ring from hand to palm to tip and back, so at least one partner refers to an
        // object copied earlier and one to an object copied later.
        t.partner = h;
        return (hand, palm, tip, outside);
    }

    [Fact]
    public void Copy_IsAnIndependentDeepTree()
    {
        var (hand, palm, _, _) = BuildOriginal();
        // Persistence is set on the original just to show that the copy doesn't inherit it.
        hand.DontDestroyOnLoad();
        var copy = runtime.Instantiate(hand);

        Assert.NotSame(hand, copy);
        Assert.Equal("Hand", copy.Name);
        Assert.False(copy.IsPersistent);
        var copyPalm = copy.Transform.GetChild(0).SceneObject;
        var copyTip = copyPalm.Transform.GetChild(0).SceneObject;
        Assert.Equal(("Palm", "Hand/Core", 3, true), (copyPalm.Name, copyPalm.Tag, copyPalm.Layer, copyPalm.ActiveSelf));
        Assert.Equal(("Tip", false), (copyTip.Name, copyTip.ActiveSelf));
        Assert.Equal(palm.Transform.LocalPosition, copyPalm.Transform.LocalPosition);
        Assert.Equal(palm.Transform.LocalRotation, copyPalm.Transform.LocalRotation);
        Assert.Equal(palm.Transform.LocalScale, copyPalm.Transform.LocalScale);
        Assert.False(copyPalm.GetComponent<CloneProbe>()!.Enabled);

        var h = hand.GetComponent<CloneProbe>()!;
        var c = copy.GetComponent<CloneProbe>()!;
        Assert.Equal((7, 2.5f, "player", CloneMode.Run), (c.count, c.speed, c.label, c.mode));
        Assert.Equal((h.offset, h.turn), (c.offset, c.turn));
        Assert.Equal([1, 2, 3], c.numbers);
        Assert.Equal(["a", "b"], c.names);
        Assert.Equal(42, c.Hidden);
        Assert.Equal(0, c.skipped);
        Assert.Null(c.OnPing);
        // The copy has the empty dictionary from its own field initialiser: not null, and without
        // the original's "x".
        Assert.Empty(c.table);

        // Containers and serializable classes are new instances; changing the copy leaves the original alone.
        Assert.NotSame(h.numbers, c.numbers);
        Assert.NotSame(h.names, c.names);
        Assert.NotSame(h.settings, c.settings);
        Assert.NotSame(h.settings.steps, c.settings.steps);
        // Equal contents alone would also pass if the two shared storage, so the copy is changed
        // and the original read again.
        c.numbers[0] = 100;
        c.names.Add("c");
        c.settings.reach = 9f;
        c.settings.steps.Add(7);
        copyPalm.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal([1, 2, 3], h.numbers);
        Assert.Equal(["a", "b"], h.names);
        Assert.Equal(3f, h.settings.reach);
        Assert.Equal([5, 6], h.settings.steps);
        Assert.Equal(new Vector3(1, 2, 3), palm.Transform.LocalPosition);
        // A cycle in the copied data stays a cycle, inside the copy.
        Assert.Same(c.settings, c.settings.next);

        // Destroying the copy must leave the original's component alive and its palm with its
        // single child.
        runtime.DestroyImmediate(copy);
        Assert.True(hand.GetComponent<CloneProbe>().IsAlive());
        Assert.Equal(1, palm.Transform.ChildCount);
    }

    [Fact]
    public void Copy_RemapsReferencesIntoTheTree_AndKeepsReferencesOutsideIt()
    {
        var (hand, palm, tip, outside) = BuildOriginal();
        var copy = runtime.Instantiate(hand);
        var copyPalm = copy.Transform.GetChild(0);
        var copyTip = copyPalm.GetChild(0);
        var c = copy.GetComponent<CloneProbe>()!;

        Assert.Same(copyPalm, c.target);
        Assert.Same(outside, c.other);
        Assert.Same(copyPalm.SceneObject.GetComponent<CloneProbe>(), c.partner);
        Assert.Same(copyPalm, c.settings.anchor);
        Assert.Same(copyTip, c.point.frame);
        Assert.Equal(Vector3.UnitY, c.point.at);
        // The hand and the tip become their copies, the outside object stays as it was, and the
        // order is kept.
        Assert.Equal([copy.Transform, outside.Transform, copyTip], c.targets);
        // CallLog isn't serializable, so the copy shares the instance; the callback tests need
        // this to read the copy's calls from their own log.
        Assert.Same(log, c.calls);
        // A reference from deep in the tree back up to its root is remapped too.
        Assert.Same(c, copyTip.SceneObject.GetComponent<CloneProbe>()!.partner);
        // The original still points at its own objects.
        Assert.Same(palm.Transform, hand.GetComponent<CloneProbe>()!.target);
        Assert.Same(tip.Transform, hand.GetComponent<CloneProbe>()!.point.frame);
    }

    [Fact]
    public void Copy_CreatesActiveComponentsAtOnce_AfterTheWholeTreeExists_AndInactiveOnesWhenActivated()
    {
        var (hand, _, _, _) = BuildOriginal();
        log.Lines.Clear();
        var copy = runtime.Instantiate(hand);

        // Palm's probe is disabled: Awake but no OnEnable. Tip is inactive: nothing yet.
        Assert.Equal(["Awake Hand", "OnEnable Hand", "Awake Palm"], log.Lines);
        var c = copy.GetComponent<CloneProbe>()!;
        // The original's count was set after its component was added, so 7 shows that the fields
        // were filled before the copy's Awake ran.
        Assert.Equal(7, c.countSeenInAwake);
        // Palm wakes after Hand, yet Hand's Awake already found its partner, so the objects are
        // all created before the first callback.
        Assert.True(c.partnerExistedInAwake);
        Assert.True(c.IsActiveAndEnabled);

        log.Lines.Clear();
        var copyTip = copy.Transform.GetChild(0).GetChild(0).SceneObject;
        // The first activation runs the Awake that was held back and then OnEnable.
        copyTip.SetActive(true);
        Assert.Equal(["Awake Tip", "OnEnable Tip"], log.Lines);
    }

    [Fact]
    public void Copy_InsideABuildScope_WaitsForTheScopeToEnd()
    {
        var (hand, _, _, _) = BuildOriginal();
        log.Lines.Clear();
        using (runtime.BeginBuild())
        {
            runtime.Instantiate(hand);
            // Inside the scope the callbacks are held back; disposing it at the closing brace
            // releases them in the usual order.
            Assert.Empty(log.Lines);
        }
        Assert.Equal(["Awake Hand", "OnEnable Hand", "Awake Palm"], log.Lines);
    }

    [Fact]
    public void Copy_IsPlacedByTheOverloadUsed()
    {
        // The parent is moved and turned so that the original's local and world poses differ and
        // mixing them up would show.
        var parent = runtime.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        var original = runtime.CreateObject("Original", parent.Transform);
        original.Transform.LocalPosition = new Vector3(0, 0, 2);
        var holder = runtime.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(0, 5, 0);

        // Without a parent argument the copy goes to the root and keeps the world pose, not the
        // local one.
        var atRoot = runtime.Instantiate(original);
        Assert.Null(atRoot.Transform.Parent);
        AssertNear(original.Transform.Position, atRoot.Transform.Position);
        AssertNear(original.Transform.Rotation, atRoot.Transform.Rotation);

        // With just a parent the local pose is kept, so under the holder the copy ends up at (0,
        // 5, 2) in the world.
        var local = runtime.Instantiate(original, holder.Transform);
        Assert.Same(holder.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, 2), local.Transform.LocalPosition);

        var worldKept = runtime.Instantiate(original, holder.Transform, worldPositionStays: true);
        AssertNear(original.Transform.Position, worldKept.Transform.Position);

        // The position and rotation given are in world space even with a parent: under the holder
        // at height 5 the local position becomes (1, -4, 1).
        var placed = runtime.Instantiate(original, new Vector3(1, 1, 1), Mathx.Euler(0, 45, 0), holder.Transform);
        AssertNear(new Vector3(1, 1, 1), placed.Transform.Position);
        AssertNear(Mathx.Euler(0, 45, 0), placed.Transform.Rotation);
    }

    [Fact]
    public void InstantiateComponent_ReturnsTheMatchingComponentOfTheCopy()
    {
        var (_, palm, _, _) = BuildOriginal();
        var original = palm.GetComponent<CloneProbe>()!;
        // Given a component, the call copies the whole object that carries it, children included,
        // and returns the copy's counterpart of that component.
        var copy = runtime.Instantiate(original, palm.Transform.Parent);
        Assert.NotSame(original, copy);
        Assert.Equal("Palm", copy.Name);
        Assert.Equal(3, copy.count);
        Assert.NotSame(palm, copy.SceneObject);
        // The partner (the tip) was inside the copied tree, so it is the copy's tip.
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<CloneProbe>(), copy.partner);
    }

    [Fact]
    public void Copy_PlacedUnderItsOwnOriginal_CopiesTheTreeOnce()
    {
        var (hand, palm, _, _) = BuildOriginal();
        // The new parent is part of the tree being copied. Walking the children after attaching
        // the copy would find the copy itself and go on nesting.
        var copy = runtime.Instantiate(hand, palm.Transform);
        Assert.Same(palm.Transform, copy.Transform.Parent);
        // The tip and the new copy. Inside the copy the palm has just its tip, and that tip has no
        // children.
        Assert.Equal(2, palm.Transform.ChildCount);
        var copyPalm = copy.Transform.GetChild(0);
        Assert.Equal(1, copyPalm.ChildCount);
        Assert.Equal(0, copyPalm.GetChild(0).ChildCount);
    }

    [Fact]
    public void Copy_OfADestroyedObject_IsRefused()
    {
        var o = runtime.CreateObject("Gone");
        runtime.DestroyImmediate(o);
        Assert.Throws<ArgumentException>(() => runtime.Instantiate(o));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit of
    /// 0.99999 allows about half a degree between the two.
    /// </summary>
    static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
