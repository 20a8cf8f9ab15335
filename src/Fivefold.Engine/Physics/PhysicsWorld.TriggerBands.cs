namespace Fivefold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A packed crowd makes the x-sweep's active lists long: every shape in a slab across the crowd.
    // The banded scan keeps the same sweep along x but files the active shapes by z band, so a shape
    // meets only those near it in z. Candidates are still taken in sweep order, so pairs are found
    // in exactly the order of the plain sweep.
    const int MaxBands = 32;
    // A shape spanning more bands than this (a floor) reads the whole active list instead of merging bands.
    const int MergeLimit = 4;
    // Below this many shapes per active list the plain sweep is as cheap as it gets.
    const float BandedActiveLength = 8f;
    // The plain sweep runs every this many steps to measure its active lists again.
    const int BandRecheckSteps = 64;

    int[] sweepRank = new int[64];
    int[] bandTriggers = new int[MaxBands * 64];
    int[] bandSolids = new int[MaxBands * 64];
    int bandStride = 64;
    readonly int[] bandTriggerCounts = new int[MaxBands];
    readonly int[] bandSolidCounts = new int[MaxBands];
    int bandCount;
    float bandBase, bandScale;
    int stepsToRecheck;
    // The plain sweep's mean active list length at its last run.
    float plainActiveLength;

    /// <summary>When cleared, the trigger scan never files its active shapes by z band: the sweep the banded scan is checked against.</summary>
    internal bool BandedTriggerScan { get; set; } = true;

    /// <summary>How many steps the trigger scan ran by z band.</summary>
    internal long BandedScanSteps { get; private set; }

    /// <summary>Whether this step scans by z band, and if so the bands' place and size.</summary>
    bool PlanBands()
    {
        if (!BandedTriggerScan) return false;
        if (sweepCount < 64 || --stepsToRecheck <= 0)
        {
            stepsToRecheck = BandRecheckSteps;
            return false;
        }
        if (plainActiveLength < BandedActiveLength) return false;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int i = 0; i < sweepCount; i++)
        {
            ref var e = ref sweep[i];
            float c = 0.5f * (e.Box.Min.Z + e.Box.Max.Z);
            if (c < lo) lo = c;
            if (c > hi) hi = c;
        }
        float range = hi - lo;
        if (!(range > 0f) || !float.IsFinite(range)) return false;
        // Bands twice as deep as a typical small shape, leaving out floors and walls.
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < sweepCount; i++)
        {
            float depth = sweep[i].Box.Max.Z - sweep[i].Box.Min.Z;
            if (depth < range / 8f) { sum += depth; n++; }
        }
        float width = MathF.Max(n > 0 ? 2f * sum / n : 0f, range / MaxBands);
        bandCount = Math.Min(MaxBands, (int)(range / width));
        if (bandCount < MergeLimit) return false;
        bandBase = lo;
        bandScale = bandCount / range;
        return true;
    }

    /// <summary>The band of depth <paramref name="z"/>; one function for both ends of a box, so boxes that overlap in z share a band.</summary>
    int Band(float z)
    {
        float t = (z - bandBase) * bandScale;
        if (t >= bandCount) return bandCount - 1;
        if (!(t > 0f)) return 0;
        return (int)t;
    }

    void ScanBanded(long stamp, bool reuse)
    {
        BandedScanSteps++;
        Array.Clear(bandTriggerCounts);
        Array.Clear(bandSolidCounts);
        int nTriggers = 0, nSolids = 0;
        for (int k = 0; k < sweepCount; k++)
        {
            int i = sweepOrder[k];
            sweepRank[i] = k;
            ref var e = ref sweep[i];
            float minX = e.Box.Min.X;
            int lo = Band(e.Box.Min.Z), hi = Band(e.Box.Max.Z);
            // Bounds that are not numbers meet everything, as in the plain sweep.
            if (float.IsNaN(e.Box.Min.Z)) lo = 0;
            if (float.IsNaN(e.Box.Max.Z)) hi = bandCount - 1;
            nTriggers = ScanBands(bandTriggers, bandTriggerCounts, activeTriggers, nTriggers, i, lo, hi, minX, stamp, reuse);
            if (e.TriggerIndex >= 0)
            {
                nSolids = ScanBands(bandSolids, bandSolidCounts, activeSolids, nSolids, i, lo, hi, minX, stamp, reuse);
                activeTriggers[nTriggers++] = i;
                File(bandTriggers, bandTriggerCounts, i, lo, hi);
            }
            else
            {
                activeSolids[nSolids++] = i;
                File(bandSolids, bandSolidCounts, i, lo, hi);
            }
        }
    }

    void File(int[] bands, int[] counts, int i, int lo, int hi)
    {
        for (int b = lo; b <= hi; b++) bands[b * bandStride + counts[b]++] = i;
    }

    /// <summary>
    /// Tests shape <paramref name="i"/> against the active shapes of bands <paramref name="lo"/>..<paramref name="hi"/>
    /// in sweep order, each once; a shape across many bands reads the whole active list. Returns the whole list's length.
    /// </summary>
    int ScanBands(int[] bands, int[] counts, int[] all, int allCount, int i, int lo, int hi, float minX, long stamp, bool reuse)
    {
        if (hi - lo >= MergeLimit) return TestActive(all.AsSpan(0, allCount), i, minX, stamp, reuse);
        ref var e = ref sweep[i];
        if (lo == hi)
        {
            counts[lo] = TestActive(bands.AsSpan(lo * bandStride, counts[lo]), i, minX, stamp, reuse);
            return allCount;
        }
        // Drop the shapes that end before this one from each band, then merge the bands by sweep order.
        for (int b = lo; b <= hi; b++)
        {
            var list = bands.AsSpan(b * bandStride, counts[b]);
            int w = 0;
            for (int a = 0; a < list.Length; a++)
                if (sweep[list[a]].Box.Max.X >= minX) list[w++] = list[a];
            counts[b] = w;
        }
        Span<int> heads = stackalloc int[MergeLimit];
        heads.Clear();
        int last = -1;
        while (true)
        {
            int best = -1, bestRank = int.MaxValue;
            for (int b = lo; b <= hi; b++)
            {
                int h = heads[b - lo];
                if (h == counts[b]) continue;
                int r = sweepRank[bands[b * bandStride + h]];
                if (r < bestRank) { bestRank = r; best = b; }
            }
            if (best < 0) break;
            int j = bands[best * bandStride + heads[best - lo]++];
            // A shape filed in several of these bands is met once.
            if (bestRank == last) continue;
            last = bestRank;
            TestBoxes(ref e, ref sweep[j], stamp, reuse);
        }
        return allCount;
    }
}
