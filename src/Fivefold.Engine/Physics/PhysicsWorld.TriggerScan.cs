using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The enabled triggers, in the order they were enabled; a pair of two triggers names the earlier one first.
    readonly List<Collider> triggers = new();
    // False after a change the scan cannot see on the colliders themselves (the layer matrix).
    bool triggerScanValid;

    /// <summary>One shape of a collider in the trigger sweep: what only the exact tests and the state reads touch.</summary>
    struct SweepEntry
    {
        public RigidBodyShape Shape;
        public Collider Collider;
        public PrimitiveOverlap.Part Part;
        // Taken at the start of each scan.
        public JQuaternion Orientation;
        public JVector Position;
        public bool Usable;
        /// <summary>New in the sweep (after shapes changed) or not usable last scan: the pose above is not last step's.</summary>
        public bool Fresh;
        // What rules a pair out (see SweepColumns.SetFilter), read by the plain sweep.
        public int Flags, BodyId, Layer;
    }

    /// <summary>What every pair test reads of a shape, kept apart from the rest so a test touches little memory.</summary>
    struct SweepSide
    {
        /// <summary>A sphere's world centre at this step's pose.</summary>
        public JVector Centre;
        public float Radius;
        public int ColliderId;
        /// <summary>The collider's place in the trigger list; −1 for a solid one.</summary>
        public int TriggerIndex;
        public PrimitiveOverlap.PartKind Kind;
        /// <summary>The body moved, or the collider's shapes, layer or handlers changed, at this step.</summary>
        public bool Changed;
    }

    /// <summary>
    /// The pairs a trigger shape overlapped lately, beside their keys and the step this shape last
    /// marked each: tried before the pair table.
    /// </summary>
    struct KeptPairs
    {
        public ulong Key0, Key1, Key2;
        public ContactPair? Pair0, Pair1, Pair2;
        public long Stamp0, Stamp1, Stamp2;

        public readonly ContactPair? Pair(int slot) => slot == 0 ? Pair0 : slot == 1 ? Pair1 : Pair2;

        public readonly long Stamp(int slot) => slot == 0 ? Stamp0 : slot == 1 ? Stamp1 : Stamp2;

        public void SetStamp(int slot, long stamp)
        {
            if (slot == 0) Stamp0 = stamp;
            else if (slot == 1) Stamp1 = stamp;
            else Stamp2 = stamp;
        }
    }

    // By entry: every shape of every collider, triggers first, as the sweep was last filled.
    SweepEntry[] sweep = new SweepEntry[64];
    SweepSide[] sides = new SweepSide[64];
    KeptPairs[] keptPairs = new KeptPairs[64];
    // By entry, its place in the order along the sweep's axis (the columns' order) and in the order
    // along x; by place along x, its entry and lower bound. Both orders are kept from step to step:
    // the shapes move little between steps, so re-sorting the last order is close to one pass. The
    // order along x names the order of the pairs that begin in one step.
    int[] placeOf = new int[64];
    int[] xPlaceOf = new int[64];
    int[] xOrder = new int[64];
    float[] xKeys = new float[64];
    float[] sweepKeys = new float[64];
    // 0, 1 or 2 for x, y or z: the axis along which the shapes' centres spread most, chosen when the
    // sweep is filled. A course laid out along z has ground as wide as the crowd on it in x.
    int sweepAxis;
    int sweepCount;
    bool sweepDirty = true;
    // The runtime's counts of layer and component changes at the last scan: while both hold and the
    // sweep was not refilled, no collider's layer, handlers, body or place in the world has changed.
    long scannedLayerChanges = -1, scannedComponentChanges = -1;
    int[] activeTriggers = new int[64];
    int[] activeSolids = new int[64];
    readonly SweepColumns sweepColumns = new();
    // No bound in the sweep is NaN, so its lower bounds are in order, which the packed sweep relies on.
    bool sweepOrdered;

    /// <summary>
    /// When set, the trigger scan tests every trigger shape against every other shape exactly, with
    /// no sweep and no reuse of last step's answers: the plain form the fast scan is checked against.
    /// </summary>
    internal bool ReferenceTriggerScan { get; set; }

    /// <summary>
    /// When set, the sweep keeps lists of active shapes and tests them one by one, as it does when a
    /// bound is NaN or the processor has no vector unit: tests compare it with the packed sweep.
    /// </summary>
    internal bool PlainTriggerSweep { get; set; }

    /// <summary>When 0, 1 or 2, the sweep runs along that axis whatever the shapes' spread; tests compare the axes.</summary>
    internal int ForcedSweepAxis
    {
        get => forcedSweepAxis;
        set { forcedSweepAxis = value; sweepDirty = true; }
    }

    int forcedSweepAxis = -1;

    /// <summary>The axis the sweep runs along now: 0, 1 or 2 for x, y or z.</summary>
    internal int SweepAxis => sweepAxis;

    /// <summary>
    /// Every pair of overlapping colliders of which at least one is a trigger and at least one
    /// belongs to a body, on layers that collide, and not both parts of the same body. Candidates
    /// come from a sweep of all shapes' bounds along the axis they spread most; a pair whose two bodies kept their pose,
    /// shapes, layers and handlers since the last step keeps last step's answer without the exact
    /// overlap test.
    /// </summary>
    void DetectTriggers()
    {
        long stamp = StepCount;
        // The layer matrix is kept in the sweep's columns: a change to it is read afresh like a layer's.
        bool matrixKept = triggerScanValid;
        bool reuse = triggerScanValid && !ReferenceTriggerScan;
        triggerScanValid = true;
        if (ReferenceTriggerScan) { ScanEveryPair(stamp); return; }
        // Every pair has a trigger; enabling one refills the sweep, so nothing is owed to the steps skipped.
        if (triggers.Count == 0) return;
        bool settled = matrixKept && !sweepDirty && Runtime.LayerChanges == scannedLayerChanges && Runtime.ComponentChanges == scannedComponentChanges;
        if (sweepDirty) FillSweep();
        scannedLayerChanges = Runtime.LayerChanges;
        scannedComponentChanges = Runtime.ComponentChanges;
        if (settled) TakePoses();
        else TakeStates(stamp);
        SortSweep();

        int born = triggerList.Count;
        if (sweepOrdered && !PlainTriggerSweep && System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated) SweepPacked(stamp, reuse);
        else SweepPlain(stamp, reuse);
        // Pairs begin in the order of the sweep that found them; handlers hear them in the order along x.
        OrderNewPairs(born);
    }

    /// <summary>The sweep over shapes in order of their lower bound, each tested against the active shapes before it.</summary>
    void SweepPlain(long stamp, bool reuse)
    {
        int nTriggers = 0, nSolids = 0;
        var columns = sweepColumns;
        for (int k = 0; k < sweepCount; k++)
        {
            nTriggers = TestActive(activeTriggers, nTriggers, k, stamp, reuse);
            if (sides[columns.EntryAt(k)].TriggerIndex >= 0)
            {
                nSolids = TestActive(activeSolids, nSolids, k, stamp, reuse);
                activeTriggers[nTriggers++] = k;
            }
            else activeSolids[nSolids++] = k;
        }
    }

    /// <summary>
    /// Drops from an active list (of places in the sweep's order) the shapes that end before the
    /// one at place <paramref name="k"/> begins, and tests the rest against it; returns the list's new length.
    /// </summary>
    int TestActive(int[] active, int count, int k, long stamp, bool reuse)
    {
        var columns = sweepColumns;
        float lo = columns.Lower(k);
        int e = columns.EntryAt(k);
        int w = 0;
        for (int a = 0; a < count; a++)
        {
            int j = active[a];
            if (columns.Upper(j) < lo) continue;
            active[w++] = j;
            if (!columns.MeetsAcross(j, k)) continue;
            int o = columns.EntryAt(j);
            if (Pairable(ref sweep[e], ref sweep[o])) TestFound(e, o, stamp, reuse);
        }
        return w;
    }

    /// <summary>The packed sweep's filter on two shapes, one by one: see <see cref="SweepColumns.FindPairs"/>.</summary>
    bool Pairable(ref SweepEntry a, ref SweepEntry b)
    {
        const int both = SweepColumns.Trigger | SweepColumns.Handlers;
        return ((a.Flags | b.Flags) & both) == both && (a.Flags & b.Flags & SweepColumns.Usable) != 0
               && a.BodyId != b.BodyId && LayersCollide(a.Layer, b.Layer);
    }

    /// <summary>
    /// The same pairs found from the other end: each shape against the ones that follow it in the
    /// order, eight boxes at a time from packed columns, up to the first that begins past its end.
    /// </summary>
    void SweepPacked(long stamp, bool reuse)
    {
        var columns = sweepColumns;
        int n = columns.FindPairs();
        var earlier = columns.Earlier;
        var later = columns.Later;
        for (int i = 0; i < n; i++) TestFound(earlier[i], later[i], stamp, reuse);
    }

    /// <summary>Tests two shapes whose boxes overlap and that may pair, named in the pair's order.</summary>
    void TestFound(int e, int o, long stamp, bool reuse)
    {
        // A trigger pair is named from the trigger enabled first; a mixed pair from its trigger. The
        // sweep holds the triggers' shapes first, in the triggers' order, so that is the earlier entry.
        Debug.Assert(sides[Math.Min(e, o)].TriggerIndex >= 0);
        if (e < o) TestEntries(e, o, stamp, reuse);
        else TestEntries(o, e, stamp, reuse);
    }

    /// <summary>
    /// Puts the pairs that began this step in the order a sweep along x finds them: by the later
    /// shape along x, then the earlier one's list (triggers before solids), then the earlier one.
    /// Handlers then see the same enter events in the same order whichever axis the sweep took.
    /// </summary>
    void OrderNewPairs(int born)
    {
        var list = triggerList;
        for (int k = born + 1; k < list.Count; k++)
        {
            var item = list[k];
            int j = k - 1;
            while (j >= born && list[j].OrderKey > item.OrderKey)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>Where a pair of two shapes (entries) falls in a sweep along x: see <see cref="OrderNewPairs"/>.</summary>
    long XSweepKey(int a, int b)
    {
        // Along x the columns' order is the order along x.
        var ranks = sweepAxis == 0 ? placeOf : xPlaceOf;
        int ra = ranks[a], rb = ranks[b];
        bool aLater = ra > rb;
        int later = aLater ? ra : rb;
        int earlier = aLater ? rb : ra;
        bool earlierSolid = sides[aLater ? b : a].TriggerIndex < 0;
        return ((long)later << 32) | (earlierSolid ? 1L << 31 : 0L) | (uint)earlier;
    }

    /// <summary>Whether trigger entry <paramref name="ti"/> overlaps entry <paramref name="oi"/>; an overlap marks their colliders' pair for this step.</summary>
    void TestEntries(int ti, int oi, long stamp, bool reuse)
    {
        ref var t = ref sides[ti];
        ref var o = ref sides[oi];
        bool unchanged = reuse && !t.Changed && !o.Changed;
        if (!unchanged)
        {
            // The exact test first: a pair that fails it needs no look-up at all, not even of the
            // kept pairs. Two spheres, the usual pair of fingertips, need nothing but what the sides hold.
            bool overlap;
            if (t.Kind == PrimitiveOverlap.PartKind.Sphere && o.Kind == PrimitiveOverlap.PartKind.Sphere)
            {
                float reach = t.Radius + o.Radius;
                overlap = (t.Centre - o.Centre).LengthSquared() <= reach * reach;
            }
            else overlap = ExactOverlap(ti, oi);
            if (!overlap) return;
        }
        ulong key = PairKey(t.ColliderId, o.ColliderId);
        ref var k = ref keptPairs[ti];
        int slot = k.Key0 == key ? 0 : k.Key1 == key ? 1 : k.Key2 == key ? 2 : -1;
        // Marked through this slot last step, with the sweep not refilled since: the pair outlived last
        // step's delivery, which ends only pairs not marked or whose collider left the world (and a
        // collider leaving refills the sweep), so the pair need not be read.
        bool markedLastStep = slot >= 0 && k.Stamp(slot) == stamp - 1;
        if (markedLastStep)
        {
            // The usual stay: the pair is written, never read.
            var kept = k.Pair(slot)!;
            Debug.Assert(IsLive(kept, key));
            kept.Stamp = stamp;
            k.SetStamp(slot, stamp);
        }
        else MarkPair(ti, oi, slot, key, stamp, unchanged);
    }

    /// <summary>Marks the pair of two overlapping shapes when it was not marked through the kept slot last step: found, or begun.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void MarkPair(int ti, int oi, int slot, ulong key, long stamp, bool unchanged)
    {
        ref var k = ref keptPairs[ti];
        var candidate = slot >= 0 ? k.Pair(slot) : null;
        var pair = IsLive(candidate, key) ? candidate : triggerPairs.TryGetValue(key, out var listed) ? listed : null;
        if (unchanged)
        {
            // Neither side changed: the exact test would answer as it did last step.
            if (pair == null || pair.Stamp != stamp - 1) return;
        }
        else if (pair != null && pair.Stamp == stamp)
        {
            // Another two shapes of a pair that began this step: the first along x names its place.
            if (pair.BornAt == stamp) pair.OrderKey = Math.Min(pair.OrderKey, XSweepKey(ti, oi));
            Keep(ref k, slot, key, pair, stamp);
            return;
        }
        if (pair == null)
        {
            pair = Rent(sweep[ti].Collider, sweep[oi].Collider, key, true);
            pair.BornAt = stamp;
            pair.OrderKey = XSweepKey(ti, oi);
        }
        pair.Stamp = stamp;
        Keep(ref k, slot, key, pair, stamp);
    }

    /// <summary>
    /// The closed-form test where it answers, else Jitter's. A sphere's side is read from its hot
    /// data alone: the fingertips are many, and their whole entries would be read for nothing.
    /// </summary>
    bool ExactOverlap(int ti, int oi)
    {
        ref var t = ref sides[ti];
        ref var o = ref sides[oi];
        bool answered, overlap;
        if (t.Kind == PrimitiveOverlap.PartKind.Sphere)
        {
            ref var other = ref sweep[oi];
            answered = PrimitiveOverlap.SphereAgainst(t.Radius, t.Centre, other.Part, other.Orientation, other.Position, o.Centre, out overlap);
        }
        else if (o.Kind == PrimitiveOverlap.PartKind.Sphere)
        {
            ref var other = ref sweep[ti];
            answered = PrimitiveOverlap.SphereAgainst(o.Radius, o.Centre, other.Part, other.Orientation, other.Position, t.Centre, out overlap);
        }
        else answered = overlap = false;
        return answered ? overlap : NarrowOverlap(ref sweep[ti], ref sweep[oi]);
    }

    /// <summary>Jitter's general test, kept out of line: inlined, its working state would be cleared on every pair test.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool NarrowOverlap(ref SweepEntry t, ref SweepEntry o) =>
        NarrowPhase.Overlap(t.Shape, o.Shape, t.Orientation, o.Orientation, t.Position, o.Position);

    /// <summary>Keeps <paramref name="pair"/> beside its key in <paramref name="slot"/>, or when none, in place of the one marked longest ago.</summary>
    static void Keep(ref KeptPairs k, int slot, ulong key, ContactPair pair, long stamp)
    {
        if (slot < 0)
        {
            // The one marked longest ago: most likely a pair that ended, not one still overlapping.
            slot = k.Stamp0 <= k.Stamp1 ? (k.Stamp0 <= k.Stamp2 ? 0 : 2) : (k.Stamp1 <= k.Stamp2 ? 1 : 2);
        }
        switch (slot)
        {
            case 0: k.Key0 = key; k.Pair0 = pair; k.Stamp0 = stamp; break;
            case 1: k.Key1 = key; k.Pair1 = pair; k.Stamp1 = stamp; break;
            default: k.Key2 = key; k.Pair2 = pair; k.Stamp2 = stamp; break;
        }
    }

    static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] ContactPair? pair, ulong key) => pair != null && pair.Key == key && pair.IsTrigger && pair.A != null;

    /// <summary>The plain test of one trigger shape against one shape of another collider, with every filter read afresh.</summary>
    void TestPair(RigidBodyShape shape, Collider t, RigidBodyShape other, Collider o, long stamp)
    {
        if (o == t || t.body == null || o.body == null || t.world != this || o.world != this) return;
        if (t.attached == null && o.attached == null) return;
        if (t.attached != null && t.attached == o.attached) return;
        if (!LayersCollide(t.SceneObject.Layer, o.SceneObject.Layer)) return;
        Rescan(o, stamp);
        if (!t.hasTriggerHandlers && !o.hasTriggerHandlers) return;
        ulong key = PairKey(t, o);
        if (triggerPairs.TryGetValue(key, out var pair) && pair.Stamp == stamp) return;
        var shapeBody = shape.RigidBody;
        var otherBody = other.RigidBody;
        if (shapeBody == null || otherBody == null) return;
        ref var da = ref shapeBody.Data;
        ref var db = ref otherBody.Data;
        if (!PrimitiveOverlap.TryOverlap(shape, da.Orientation, da.Position, other, db.Orientation, db.Position, out bool overlap))
            overlap = NarrowPhase.Overlap(shape, other, da.Orientation, db.Orientation, da.Position, db.Position);
        if (!overlap) return;
        pair ??= Rent(t, o, key, true);
        pair.Stamp = stamp;
    }

    /// <summary>The plain scan: each trigger shape, in trigger order, against every shape of every other collider.</summary>
    void ScanEveryPair(long stamp)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.body == null) continue;
            Rescan(t, stamp);
            foreach (var shape in t.shapes)
                for (int k = 0; k < colliders.Count; k++)
                {
                    var o = colliders[k];
                    // A pair of triggers is tested once, from the one enabled first.
                    if (o.IsTrigger && triggers.IndexOf(o) < i) continue;
                    foreach (var other in o.shapes) TestPair(shape, t, other, o, stamp);
                }
        }
    }

    /// <summary>Gathers every collider's shapes after shapes or colliders changed: triggers first, in their order.</summary>
    void FillSweep()
    {
        sweepDirty = false;
        sweepCount = 0;
        for (int i = 0; i < triggers.Count; i++) AddToSweep(triggers[i], i);
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].IsTrigger) AddToSweep(colliders[i], -1);
        sweepAxis = forcedSweepAxis is >= 0 and <= 2 ? forcedSweepAxis : WidestSpread();
        int n = sweepCount;
        if (activeTriggers.Length < n)
        {
            activeTriggers = new int[sweep.Length];
            activeSolids = new int[sweep.Length];
        }
        // The first orders from a full sort (the active list is free until the sweep); from here on
        // each step re-sorts the last ones.
        var order = activeTriggers;
        for (int i = 0; i < n; i++)
        {
            xOrder[i] = i;
            sweepKeys[i] = sweep[i].Shape.WorldBoundingBox.Min.X;
        }
        Array.Sort(sweepKeys, xOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            var box = sweep[i].Shape.WorldBoundingBox;
            order[i] = i;
            sweepKeys[i] = sweepAxis == 0 ? box.Min.X : sweepAxis == 1 ? box.Min.Y : box.Min.Z;
        }
        Array.Sort(sweepKeys, order, 0, n);
        var columns = sweepColumns;
        columns.Reset(n);
        for (int p = 0; p < n; p++)
        {
            columns.SetEntry(p, order[p]);
            placeOf[order[p]] = p;
            xPlaceOf[xOrder[p]] = p;
        }
        // Dropped slots keep no destroyed collider or released pair alive.
        Array.Clear(sweep, n, sweep.Length - n);
        Array.Clear(keptPairs, n, keptPairs.Length - n);
    }

    void AddToSweep(Collider c, int triggerIndex)
    {
        if (c.world != this || c.body == null || c.body.Removed) return;
        foreach (var s in c.shapes)
        {
            if (s.RigidBody == null) continue;
            if (sweepCount == sweep.Length)
            {
                int size = 2 * sweep.Length;
                Array.Resize(ref sweep, size);
                Array.Resize(ref sides, size);
                Array.Resize(ref keptPairs, size);
                Array.Resize(ref placeOf, size);
                Array.Resize(ref xPlaceOf, size);
                Array.Resize(ref xOrder, size);
                Array.Resize(ref xKeys, size);
                Array.Resize(ref sweepKeys, size);
            }
            int i = sweepCount++;
            ref var e = ref sweep[i];
            e = new SweepEntry { Shape = s, Collider = c, Fresh = true };
            PrimitiveOverlap.Unwrap(s, out e.Part);
            sides[i] = new SweepSide { ColliderId = c.InstanceId, TriggerIndex = triggerIndex, Kind = e.Part.Kind, Radius = e.Part.Radius };
            keptPairs[i] = default;
        }
    }

    /// <summary>The axis (0, 1, 2 for x, y, z) along which the shapes' centres spread most; x on a tie.</summary>
    int WidestSpread()
    {
        if (sweepCount < 2) return 0;
        JVector sum = JVector.Zero, squares = JVector.Zero;
        for (int i = 0; i < sweepCount; i++)
        {
            var box = sweep[i].Shape.WorldBoundingBox;
            var c = (box.Min + box.Max) * 0.5f;
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z)) continue;
            sum += c;
            squares += new JVector(c.X * c.X, c.Y * c.Y, c.Z * c.Z);
        }
        float n = sweepCount;
        float vx = squares.X / n - sum.X * sum.X / (n * n);
        float vy = squares.Y / n - sum.Y * sum.Y / (n * n);
        float vz = squares.Z / n - sum.Z * sum.Z / (n * n);
        if (vz > vx && vz >= vy) return 2;
        return vy > vx ? 1 : 0;
    }


    /// <summary>
    /// Nothing but poses can have changed since the last scan (see <see cref="DetectTriggers"/>): each
    /// shape's bounds and pose only, without reading its collider, object or components.
    /// </summary>
    void TakePoses()
    {
        bool ordered = true;
        for (int i = 0; i < sweepCount; i++)
        {
            ref var e = ref sweep[i];
            if (!e.Usable) continue;
            ordered &= PutBounds(i, e.Shape.WorldBoundingBox);
            ref var data = ref e.Shape.RigidBody!.Data;
            bool moved = data.Position != e.Position || data.Orientation != e.Orientation;
            e.Orientation = data.Orientation;
            e.Position = data.Position;
            ref var side = ref sides[i];
            if (side.Kind == PrimitiveOverlap.PartKind.Sphere) side.Centre = PrimitiveOverlap.SphereCentre(e.Part, e.Orientation, e.Position);
            // A collider's layer and handlers change only with the counts that make the scan unsettled.
            side.Changed = moved;
        }
        sweepOrdered = ordered;
    }

    /// <summary>Each shape's bounds and pose, and its collider's state, read afresh.</summary>
    void TakeStates(long stamp)
    {
        // A collider's shapes sit side by side in the sweep: its state is read once for all of them.
        Collider? rescanned = null;
        bool ordered = true;
        var columns = sweepColumns;
        for (int i = 0; i < sweepCount; i++)
        {
            ref var e = ref sweep[i];
            ref var side = ref sides[i];
            var c = e.Collider;
            var jitter = e.Shape.RigidBody;
            e.Usable = c.world == this && c.body != null && jitter != null;
            if (!e.Usable)
            {
                PutBounds(i, default);
                e.Fresh = true;
                e.Flags = 0;
                columns.SetFilter(placeOf[i], 0, 0, 0, 0u);
                continue;
            }
            if (c != rescanned) { Rescan(c, stamp); rescanned = c; }
            ordered &= PutBounds(i, e.Shape.WorldBoundingBox);
            ref var data = ref jitter!.Data;
            // The shape's pose against the one this entry held last step: whether its body moved.
            bool moved = e.Fresh || data.Position != e.Position || data.Orientation != e.Orientation;
            e.Fresh = false;
            e.Orientation = data.Orientation;
            e.Position = data.Position;
            if (side.Kind == PrimitiveOverlap.PartKind.Sphere) side.Centre = PrimitiveOverlap.SphereCentre(e.Part, e.Orientation, e.Position);
            // No body and one body alike pair with nothing on themselves.
            e.BodyId = c.attached?.InstanceId ?? 0;
            e.Layer = c.scanLayer;
            e.Flags = SweepColumns.Usable | (side.TriggerIndex >= 0 ? SweepColumns.Trigger : 0) | (c.hasTriggerHandlers ? SweepColumns.Handlers : 0);
            columns.SetFilter(placeOf[i], e.Flags, e.BodyId, e.Layer, layerCollisions[e.Layer & 31]);
            side.Changed = moved || c.scanChangedAt == stamp;
        }
        sweepOrdered = ordered;
    }

    /// <summary>Writes entry <paramref name="i"/>'s bounds at its places in both orders; false when one is NaN.</summary>
    bool PutBounds(int i, in JBoundingBox box)
    {
        var min = box.Min;
        var max = box.Max;
        switch (sweepAxis)
        {
            case 0:
                sweepColumns.SetBounds(placeOf[i], min.X, max.X, min.Y, max.Y, min.Z, max.Z);
                break;
            case 1:
                sweepColumns.SetBounds(placeOf[i], min.Y, max.Y, min.X, max.X, min.Z, max.Z);
                xKeys[xPlaceOf[i]] = min.X;
                break;
            default:
                sweepColumns.SetBounds(placeOf[i], min.Z, max.Z, min.X, max.X, min.Y, max.Y);
                xKeys[xPlaceOf[i]] = min.X;
                break;
        }
        return !(float.IsNaN(min.X) || float.IsNaN(min.Y) || float.IsNaN(min.Z) || float.IsNaN(max.X) || float.IsNaN(max.Y) || float.IsNaN(max.Z));
    }

    /// <summary>Re-sorts last step's orders by this step's bounds (insertion sorts: the orders barely change between steps).</summary>
    void SortSweep()
    {
        sweepColumns.SortByLower(placeOf);
        if (sweepAxis == 0) return;
        // The order along x, kept only to name the order of new pairs.
        var order = xOrder;
        var keys = xKeys;
        for (int k = 1; k < sweepCount; k++)
        {
            float key = keys[k];
            if (!(keys[k - 1] > key)) continue;
            int item = order[k];
            int j = k - 1;
            do
            {
                order[j + 1] = order[j];
                keys[j + 1] = keys[j];
                xPlaceOf[order[j + 1]] = j + 1;
                j--;
            }
            while (j >= 0 && keys[j] > key);
            order[j + 1] = item;
            keys[j + 1] = key;
            xPlaceOf[item] = j + 1;
        }
    }
}
