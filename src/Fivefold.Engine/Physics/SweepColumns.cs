using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Fivefold.Engine.Physics;

/// <summary>
/// The sweep's boxes in their order along its axis, each bound in a packed column, so a shape's
/// box is tested against the eight that follow it at once. With the boxes in order of their lower
/// bound, the shapes whose span along the axis meets a shape's are the ones that follow it up to
/// the first that begins past its upper bound. Beside each box lie what rules a pair out before
/// any exact test: whose body it is on, its layer, and its flags.
/// </summary>
internal sealed class SweepColumns
{
    const int Lanes = 8;

    /// <summary>The shape is a trigger's.</summary>
    public const int Trigger = 1;
    /// <summary>The collider's object or its body's object takes trigger callbacks.</summary>
    public const int Handlers = 2;
    /// <summary>The shape is in the world with a body this step.</summary>
    public const int Usable = 4;

    float[] lo = new float[64], hi = new float[64], aLo = new float[64], aHi = new float[64], bLo = new float[64], bHi = new float[64];
    int[] flags = new int[64], body = new int[64], layerBit = new int[64], layerMask = new int[64], entry = new int[64];

    public int Count { get; private set; }

    /// <summary>Starts over with room for <paramref name="count"/> boxes; what was set before may be lost.</summary>
    public void Reset(int count)
    {
        // Room for a whole block past the last box, whose lanes are masked off.
        if (lo.Length < count + Lanes)
        {
            int size = Math.Max(2 * lo.Length, count + Lanes);
            lo = new float[size];
            hi = new float[size];
            aLo = new float[size];
            aHi = new float[size];
            bLo = new float[size];
            bHi = new float[size];
            flags = new int[size];
            body = new int[size];
            layerBit = new int[size];
            layerMask = new int[size];
            entry = new int[size];
        }
        Count = count;
    }

    /// <summary>The bounds of the box at <paramref name="place"/>: lower and upper along the axis, then across it.</summary>
    public void SetBounds(int place, float lower, float upper, float aLower, float aUpper, float bLower, float bUpper)
    {
        lo[place] = lower;
        hi[place] = upper;
        aLo[place] = aLower;
        aHi[place] = aUpper;
        bLo[place] = bLower;
        bHi[place] = bUpper;
    }

    /// <summary>
    /// What the box at <paramref name="place"/> pairs with: its flags, an id of its body (0 for none;
    /// two shapes of one body, or of no body, never pair), its layer (0 to 31) and the layers it meets.
    /// </summary>
    public void SetFilter(int place, int shapeFlags, int bodyId, int layer, uint meets)
    {
        flags[place] = shapeFlags;
        body[place] = bodyId;
        layerBit[place] = 1 << (layer & 31);
        layerMask[place] = (int)meets;
    }

    public float Lower(int place) => lo[place];

    public float Upper(int place) => hi[place];

    /// <summary>Whether the boxes at two places meet across the axis, in both other directions.</summary>
    public bool MeetsAcross(int earlier, int later) =>
        !(aHi[earlier] < aLo[later] || aLo[earlier] > aHi[later] || bHi[earlier] < bLo[later] || bLo[earlier] > bHi[later]);

    /// <summary>Which shape of the caller's the box at <paramref name="place"/> is.</summary>
    public int EntryAt(int place) => entry[place];

    public void SetEntry(int place, int shape) => entry[place] = shape;

    /// <summary>
    /// Puts the boxes in order of their lower bound again after their bounds changed, keeping ties in
    /// their order (an insertion sort: between steps the order barely changes); <paramref name="placeOf"/>
    /// (by entry) follows each box that moves. A NaN bound stays where it is.
    /// </summary>
    public void SortByLower(int[] placeOf)
    {
        int count = Count;
        var l = lo;
        for (int k = 1; k < count; k++)
        {
            float key = l[k];
            if (!(l[k - 1] > key)) continue;
            float h = hi[k], al = aLo[k], ah = aHi[k], bl = bLo[k], bh = bHi[k];
            int f = flags[k], b = body[k], bit = layerBit[k], mask = layerMask[k], e = entry[k];
            int j = k - 1;
            do
            {
                Move(j, j + 1);
                placeOf[entry[j + 1]] = j + 1;
                j--;
            }
            while (j >= 0 && l[j] > key);
            j++;
            l[j] = key; hi[j] = h; aLo[j] = al; aHi[j] = ah; bLo[j] = bl; bHi[j] = bh;
            flags[j] = f; body[j] = b; layerBit[j] = bit; layerMask[j] = mask; entry[j] = e;
            placeOf[e] = j;
        }
    }

    void Move(int from, int to)
    {
        lo[to] = lo[from]; hi[to] = hi[from];
        aLo[to] = aLo[from]; aHi[to] = aHi[from];
        bLo[to] = bLo[from]; bHi[to] = bHi[from];
        flags[to] = flags[from]; body[to] = body[from];
        layerBit[to] = layerBit[from]; layerMask[to] = layerMask[from];
        entry[to] = entry[from];
    }

    /// <summary>
    /// The pairs found by <see cref="FindPairs"/>: the entries of the earlier and the later box of
    /// each, in order of the earlier box's place, then the later one's.
    /// </summary>
    public int[] Earlier = new int[256], Later = new int[256];

    /// <summary>
    /// Finds every two boxes that meet, as <c>!(hi &lt; lo' || aHi &lt; aLo' || aLo &gt; aHi' || bHi &lt; bLo' || bLo &gt; bHi')</c>
    /// answers either way round, and that may pair: at least one of the two a trigger, at least one
    /// with handlers, both usable, on other bodies, on layers that meet. Writes their entries into
    /// <see cref="Earlier"/> and <see cref="Later"/> and returns how many. Each box is tested against
    /// the eight that follow it at once, up to the first that begins past its end; the boxes' bounds
    /// are not NaN and their lower bounds are in order.
    /// </summary>
    public int FindPairs()
    {
        int count = Count;
        if (count == 0) return 0;
        var earlier = Earlier;
        var later = Later;
        var entries = entry;
        ref float l = ref lo[0];
        ref float h = ref hi[0];
        ref float al = ref aLo[0];
        ref float ah = ref aHi[0];
        ref float bl = ref bLo[0];
        ref float bh = ref bHi[0];
        ref int fl = ref flags[0];
        ref int bo = ref body[0];
        ref int lb = ref layerBit[0];
        ref int lm = ref layerMask[0];
        var vBoth = Vector256.Create(Trigger | Handlers);
        var vUsable = Vector256.Create(Usable);
        int n = 0;
        for (int place = 0; place < count; place++)
        {
            nuint p = (nuint)place;
            var vUpper = Vector256.Create(Unsafe.Add(ref h, p));
            var vALower = Vector256.Create(Unsafe.Add(ref al, p));
            var vAUpper = Vector256.Create(Unsafe.Add(ref ah, p));
            var vBLower = Vector256.Create(Unsafe.Add(ref bl, p));
            var vBUpper = Vector256.Create(Unsafe.Add(ref bh, p));
            int own = entries[place];
            for (int i = place + 1; i < count; i += Lanes)
            {
                nuint at = (nuint)i;
                var beyond = Vector256.GreaterThan(Vector256.LoadUnsafe(ref l, at), vUpper);
                var miss = beyond
                           | Vector256.LessThan(Vector256.LoadUnsafe(ref ah, at), vALower)
                           | Vector256.GreaterThan(Vector256.LoadUnsafe(ref al, at), vAUpper)
                           | Vector256.LessThan(Vector256.LoadUnsafe(ref bh, at), vBLower)
                           | Vector256.GreaterThan(Vector256.LoadUnsafe(ref bl, at), vBUpper);
                uint valid = count - i >= Lanes ? 0xFFu : (1u << (count - i)) - 1u;
                uint meets = ~miss.ExtractMostSignificantBits() & valid;
                if (meets != 0)
                {
                    // Most boxes the axis brings near meet none: the filters are read only for those that do.
                    var vFlags = Vector256.Create(Unsafe.Add(ref fl, p));
                    var f = Vector256.LoadUnsafe(ref fl, at);
                    var paired = Vector256.Equals((f | vFlags) & vBoth, vBoth)
                                 & Vector256.Equals(f & vFlags & vUsable, vUsable)
                                 & ~Vector256.Equals(Vector256.LoadUnsafe(ref bo, at), Vector256.Create(Unsafe.Add(ref bo, p)))
                                 & ~Vector256.Equals(Vector256.LoadUnsafe(ref lb, at) & Vector256.Create(Unsafe.Add(ref lm, p)), Vector256<int>.Zero);
                    uint hits = paired.AsSingle().ExtractMostSignificantBits() & meets;
                    if (hits != 0)
                    {
                        if (n + Lanes > earlier.Length)
                        {
                            Array.Resize(ref Earlier, 2 * earlier.Length);
                            Array.Resize(ref Later, Earlier.Length);
                            earlier = Earlier;
                            later = Later;
                        }
                        do
                        {
                            earlier[n] = own;
                            later[n] = entries[i + BitOperations.TrailingZeroCount(hits)];
                            n++;
                            hits &= hits - 1;
                        }
                        while (hits != 0);
                    }
                }
                // In order of lower bound: once one box begins past the upper bound, so do all after it.
                if ((beyond.ExtractMostSignificantBits() & valid) != 0) break;
            }
        }
        return n;
    }
}
