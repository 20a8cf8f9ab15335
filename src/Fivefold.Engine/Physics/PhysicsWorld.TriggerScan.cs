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

    /// <summary>One shape of a collider in the trigger sweep, with what the pair tests read of it this step.</summary>
    struct SweepEntry
    {
        public RigidBodyShape Shape;
        public Collider Collider;
        public int ColliderId;
        /// <summary>The collider's place in the trigger list; −1 for a solid one.</summary>
        public int TriggerIndex;
        public PrimitiveOverlap.Part Part;
        // Taken at the start of each scan.
        public JQuaternion Orientation;
        public JVector Position;
        /// <summary>A sphere's world centre at the pose above.</summary>
        public JVector Centre;
        public RigidBody? Attached;
        public int Layer;
        public bool Usable;
        public bool HasHandlers;
        /// <summary>The body moved, or the collider's shapes, layer or handlers changed, at this step.</summary>
        public bool Changed;
        /// <summary>New in the sweep (after shapes changed) or not usable last scan: the pose above is not last step's.</summary>
        public bool Fresh;
        /// <summary>The entry's own index in the sweep.</summary>
        public int Index;
        /// <summary>The pairs this trigger shape last overlapped, tried before the pair table, with their keys when kept.</summary>
        public ContactPair? LastPair, EarlierPair;
        public ulong LastKey, EarlierKey;
    }

    /// <summary>
    /// A shape's bounds in the sweep's order, packed apart from the rest: the sweep reads these for
    /// every pair it passes over. Lo and Hi span the sweep's axis, A and B the other two.
    /// </summary>
    struct SweepBox
    {
        public float Lo, Hi, ALo, AHi, BLo, BHi;
        public int Entry;
        public int TriggerIndex;
    }

    // Every shape of every collider, in their order along the sweep's axis and along x, both kept
    // from step to step: the shapes move little between steps, so re-sorting the last order is
    // close to one pass.
    SweepEntry[] sweep = new SweepEntry[64];
    SweepBox[] sweepBoxes = new SweepBox[64];
    // By entry, packed apart from the entries: each shape's bounds this step, and its place in the
    // order along x, which names the order of the pairs that begin in one step.
    JBoundingBox[] sweepBounds = new JBoundingBox[64];
    int[] xRanks = new int[64];
    int[] xOrder = new int[64];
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
        bool reuse = triggerScanValid && !ReferenceTriggerScan;
        triggerScanValid = true;
        if (ReferenceTriggerScan) { ScanEveryPair(stamp); return; }
        // Every pair has a trigger; enabling one refills the sweep, so nothing is owed to the steps skipped.
        if (triggers.Count == 0) return;
        bool settled = !sweepDirty && Runtime.LayerChanges == scannedLayerChanges && Runtime.ComponentChanges == scannedComponentChanges;
        if (sweepDirty) FillSweep();
        scannedLayerChanges = Runtime.LayerChanges;
        scannedComponentChanges = Runtime.ComponentChanges;
        SortSweep(stamp, settled);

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
        var boxes = sweepBoxes;
        for (int k = 0; k < sweepCount; k++)
        {
            nTriggers = TestActive(activeTriggers, nTriggers, k, stamp, reuse);
            if (boxes[k].TriggerIndex >= 0)
            {
                nSolids = TestActive(activeSolids, nSolids, k, stamp, reuse);
                activeTriggers[nTriggers++] = k;
            }
            else activeSolids[nSolids++] = k;
        }
    }

    /// <summary>
    /// The same pairs found from the other end: each shape against the ones that follow it in the
    /// order, eight boxes at a time from packed columns, up to the first that begins past its end.
    /// </summary>
    void SweepPacked(long stamp, bool reuse)
    {
        var boxes = sweepBoxes;
        var found = sweepFound;
        var columns = sweepColumns;
        for (int k = 0; k < sweepCount; k++)
        {
            int n = columns.Following(k, found);
            for (int i = 0; i < n; i++) TestBoxes(ref boxes[k], ref boxes[found[i]], stamp, reuse);
        }
    }

    readonly SweepColumns sweepColumns = new();
    int[] sweepFound = new int[64];
    // No bound in the sweep is NaN, so its lower bounds are in order, which the packed sweep relies on.
    bool sweepOrdered;

    /// <summary>Tests two shapes whose boxes overlap, named in the pair's order.</summary>
    void TestBoxes(ref SweepBox e, ref SweepBox o, long stamp, bool reuse)
    {
        // A trigger pair is named from the trigger enabled first; a mixed pair from its trigger.
        bool eFirst = e.TriggerIndex >= 0 && (o.TriggerIndex < 0 || e.TriggerIndex < o.TriggerIndex);
        if (eFirst) TestEntries(ref sweep[e.Entry], ref sweep[o.Entry], stamp, reuse);
        else TestEntries(ref sweep[o.Entry], ref sweep[e.Entry], stamp, reuse);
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

    /// <summary>Where a pair of two shapes falls in a sweep along x: see <see cref="OrderNewPairs"/>.</summary>
    long XSweepKey(ref SweepEntry a, ref SweepEntry b)
    {
        int ra = xRanks[a.Index], rb = xRanks[b.Index];
        bool aLater = ra > rb;
        int later = aLater ? ra : rb;
        int earlier = aLater ? rb : ra;
        bool earlierSolid = (aLater ? b.TriggerIndex : a.TriggerIndex) < 0;
        return ((long)later << 32) | (earlierSolid ? 1L << 31 : 0L) | (uint)earlier;
    }

    /// <summary>
    /// Drops from an active list (of places in the sweep's order) the shapes that end before the
    /// one at place <paramref name="k"/> begins, and tests the rest against it; returns the list's new length.
    /// </summary>
    int TestActive(int[] active, int count, int k, long stamp, bool reuse)
    {
        var boxes = sweepBoxes;
        ref var e = ref boxes[k];
        float lo = e.Lo, aLo = e.ALo, aHi = e.AHi, bLo = e.BLo, bHi = e.BHi;
        int w = 0;
        for (int a = 0; a < count; a++)
        {
            int j = active[a];
            ref var o = ref boxes[j];
            if (o.Hi < lo) continue;
            active[w++] = j;
            if (o.AHi < aLo || o.ALo > aHi || o.BHi < bLo || o.BLo > bHi) continue;
            TestBoxes(ref e, ref o, stamp, reuse);
        }
        return w;
    }

    /// <summary>Whether trigger entry <paramref name="t"/> overlaps entry <paramref name="o"/>; an overlap marks their colliders' pair for this step.</summary>
    void TestEntries(ref SweepEntry t, ref SweepEntry o, long stamp, bool reuse)
    {
        if (!t.Usable || !o.Usable || t.Collider == o.Collider) return;
        if (t.Attached == null && o.Attached == null) return;
        if (t.Attached != null && t.Attached == o.Attached) return;
        if (!LayersCollide(t.Layer, o.Layer)) return;
        if (!t.HasHandlers && !o.HasHandlers) return;
        ulong key = PairKey(t.ColliderId, o.ColliderId);
        ContactPair? pair;
        if (reuse && !t.Changed && !o.Changed)
        {
            // Neither side changed: the exact test would answer as it did last step.
            if (!FindTriggerPair(ref t, key, out pair) || pair.Stamp != stamp - 1) return;
        }
        else
        {
            // The exact test first: most pairs that fail it need no look-up at all.
            if (!PrimitiveOverlap.TryOverlap(t.Part, t.Orientation, t.Position, t.Centre, o.Part, o.Orientation, o.Position, o.Centre, out bool overlap))
                overlap = NarrowOverlap(ref t, ref o);
            if (!overlap) return;
            if (FindTriggerPair(ref t, key, out pair) && pair.Stamp == stamp)
            {
                // Another two shapes of a pair that began this step: the first along x names its place.
                if (pair.BornAt == stamp) pair.OrderKey = Math.Min(pair.OrderKey, XSweepKey(ref t, ref o));
                return;
            }
        }
        if (pair == null)
        {
            pair = Rent(t.Collider, o.Collider, key, true);
            pair.BornAt = stamp;
            pair.OrderKey = XSweepKey(ref t, ref o);
        }
        pair.Stamp = stamp;
        if (t.LastPair != pair)
        {
            t.EarlierPair = t.LastPair;
            t.EarlierKey = t.LastKey;
            t.LastPair = pair;
            t.LastKey = key;
        }
    }

    /// <summary>Jitter's general test, kept out of line: inlined, its working state would be cleared on every pair test.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool NarrowOverlap(ref SweepEntry t, ref SweepEntry o) =>
        NarrowPhase.Overlap(t.Shape, o.Shape, t.Orientation, o.Orientation, t.Position, o.Position);

    /// <summary>
    /// The live trigger pair of <paramref name="key"/>: one of the two the trigger shape last overlapped
    /// when it is still that pair (a released pair has no colliders; a pooled one rented again has
    /// another key), else the pair table's.
    /// </summary>
    bool FindTriggerPair(ref SweepEntry t, ulong key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ContactPair? pair)
    {
        // The kept keys are compared first: the pair itself is read only when it may be the one.
        var kept = t.LastKey == key ? t.LastPair : t.EarlierKey == key ? t.EarlierPair : null;
        if (IsLive(kept, key))
        {
            pair = kept;
            return true;
        }
        return triggerPairs.TryGetValue(key, out pair);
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
        for (int i = 0; i < sweepCount; i++)
        {
            xOrder[i] = i;
            sweepKeys[i] = sweep[i].Shape.WorldBoundingBox.Min.X;
        }
        Array.Sort(sweepKeys, xOrder, 0, sweepCount);
        for (int i = 0; i < sweepCount; i++)
        {
            var box = sweep[i].Shape.WorldBoundingBox;
            sweepBoxes[i] = new SweepBox { Entry = i, TriggerIndex = sweep[i].TriggerIndex };
            sweepKeys[i] = sweepAxis == 0 ? box.Min.X : sweepAxis == 1 ? box.Min.Y : box.Min.Z;
        }
        Array.Sort(sweepKeys, sweepBoxes, 0, sweepCount);
        if (activeTriggers.Length < sweepCount)
        {
            activeTriggers = new int[sweep.Length];
            activeSolids = new int[sweep.Length];
            sweepFound = new int[sweep.Length];
        }
        // Dropped slots keep no destroyed collider alive.
        Array.Clear(sweep, sweepCount, sweep.Length - sweepCount);
    }

    void AddToSweep(Collider c, int triggerIndex)
    {
        if (c.world != this || c.body == null || c.body.Removed) return;
        foreach (var s in c.shapes)
        {
            if (s.RigidBody == null) continue;
            if (sweepCount == sweep.Length)
            {
                Array.Resize(ref sweep, 2 * sweep.Length);
                Array.Resize(ref sweepBoxes, sweep.Length);
                Array.Resize(ref sweepBounds, sweep.Length);
                Array.Resize(ref xRanks, sweep.Length);
                Array.Resize(ref xOrder, sweep.Length);
                Array.Resize(ref sweepKeys, sweep.Length);
            }
            ref var e = ref sweep[sweepCount++];
            e = new SweepEntry { Shape = s, Collider = c, ColliderId = c.InstanceId, TriggerIndex = triggerIndex, Fresh = true, Index = sweepCount - 1 };
            PrimitiveOverlap.Unwrap(s, out e.Part);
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
    /// Takes each shape's bounds, pose and collider state of this step, then re-sorts last step's
    /// orders by the bounds (insertion sort: the orders barely change between steps).
    /// </summary>
    void SortSweep(long stamp, bool settled)
    {
        if (settled) TakePoses();
        else TakeStates(stamp);
        SortBoxes();
    }

    /// <summary>
    /// Nothing but poses can have changed since the last scan (see <see cref="DetectTriggers"/>): each
    /// shape's bounds and pose only, without reading its collider, object or components.
    /// </summary>
    void TakePoses()
    {
        for (int i = 0; i < sweepCount; i++)
        {
            ref var e = ref sweep[i];
            if (!e.Usable) continue;
            sweepBounds[i] = e.Shape.WorldBoundingBox;
            ref var data = ref e.Shape.RigidBody!.Data;
            bool moved = data.Position != e.Position || data.Orientation != e.Orientation;
            e.Orientation = data.Orientation;
            e.Position = data.Position;
            if (e.Part.Kind == PrimitiveOverlap.PartKind.Sphere) e.Centre = PrimitiveOverlap.SphereCentre(e.Part, e.Orientation, e.Position);
            // A collider's layer and handlers change only with the counts that make the scan unsettled.
            e.Changed = moved;
        }
    }

    /// <summary>Each shape's bounds and pose, and its collider's state, read afresh.</summary>
    void TakeStates(long stamp)
    {
        // A collider's shapes sit side by side in the sweep: its state is read once for all of them.
        Collider? rescanned = null;
        for (int i = 0; i < sweepCount; i++)
        {
            ref var e = ref sweep[i];
            var c = e.Collider;
            var jitter = e.Shape.RigidBody;
            e.Usable = c.world == this && c.body != null && jitter != null;
            if (!e.Usable) { sweepBounds[i] = default; e.Fresh = true; continue; }
            if (c != rescanned) { Rescan(c, stamp); rescanned = c; }
            sweepBounds[i] = e.Shape.WorldBoundingBox;
            ref var data = ref jitter!.Data;
            // The shape's pose against the one this entry held last step: whether its body moved.
            bool moved = e.Fresh || data.Position != e.Position || data.Orientation != e.Orientation;
            e.Fresh = false;
            e.Orientation = data.Orientation;
            e.Position = data.Position;
            if (e.Part.Kind == PrimitiveOverlap.PartKind.Sphere) e.Centre = PrimitiveOverlap.SphereCentre(e.Part, e.Orientation, e.Position);
            e.Attached = c.attached;
            e.Layer = c.scanLayer;
            e.HasHandlers = c.hasTriggerHandlers;
            e.Changed = moved || c.scanChangedAt == stamp;
        }
    }

    /// <summary>The sorted boxes into the packed sweep's columns, noting whether any bound is NaN.</summary>
    void FillColumns()
    {
        var boxes = sweepBoxes;
        var columns = sweepColumns;
        columns.Reset(sweepCount);
        bool ordered = true;
        for (int k = 0; k < sweepCount; k++)
        {
            ref var b = ref boxes[k];
            ordered &= !(float.IsNaN(b.Lo) || float.IsNaN(b.Hi) || float.IsNaN(b.ALo) || float.IsNaN(b.AHi) || float.IsNaN(b.BLo) || float.IsNaN(b.BHi));
            columns.Set(k, b.Lo, b.Hi, b.ALo, b.AHi, b.BLo, b.BHi, b.TriggerIndex >= 0);
        }
        sweepOrdered = ordered;
    }

    void SortBoxes()
    {
        var boxes = sweepBoxes;
        for (int k = 0; k < sweepCount; k++)
        {
            ref var b = ref boxes[k];
            ref var box = ref sweepBounds[b.Entry];
            switch (sweepAxis)
            {
                case 0:
                    b.Lo = box.Min.X; b.Hi = box.Max.X;
                    b.ALo = box.Min.Y; b.AHi = box.Max.Y;
                    b.BLo = box.Min.Z; b.BHi = box.Max.Z;
                    break;
                case 1:
                    b.Lo = box.Min.Y; b.Hi = box.Max.Y;
                    b.ALo = box.Min.X; b.AHi = box.Max.X;
                    b.BLo = box.Min.Z; b.BHi = box.Max.Z;
                    break;
                default:
                    b.Lo = box.Min.Z; b.Hi = box.Max.Z;
                    b.ALo = box.Min.X; b.AHi = box.Max.X;
                    b.BLo = box.Min.Y; b.BHi = box.Max.Y;
                    break;
            }
        }
        for (int k = 1; k < sweepCount; k++)
        {
            var item = boxes[k];
            int j = k - 1;
            while (j >= 0 && boxes[j].Lo > item.Lo)
            {
                boxes[j + 1] = boxes[j];
                j--;
            }
            boxes[j + 1] = item;
        }
        FillColumns();
        if (sweepAxis == 0)
        {
            for (int k = 0; k < sweepCount; k++) xRanks[boxes[k].Entry] = k;
            return;
        }
        // The order along x, kept only to name the order of new pairs; sorted on keys copied beside it.
        var order = xOrder;
        var keys = sweepKeys;
        for (int k = 0; k < sweepCount; k++) keys[k] = sweepBounds[order[k]].Min.X;
        for (int k = 1; k < sweepCount; k++)
        {
            int item = order[k];
            float key = keys[k];
            int j = k - 1;
            while (j >= 0 && keys[j] > key)
            {
                order[j + 1] = order[j];
                keys[j + 1] = keys[j];
                j--;
            }
            order[j + 1] = item;
            keys[j + 1] = key;
        }
        for (int k = 0; k < sweepCount; k++) xRanks[order[k]] = k;
    }
}
