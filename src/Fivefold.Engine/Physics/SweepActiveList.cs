using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Fivefold.Engine.Physics;

/// <summary>
/// The shapes a sweep has passed whose span along its axis may still reach the shapes to come, with
/// their bounds in packed columns so eight boxes are tested at once. A shape whose span has ended
/// stays in the list, failing every later test, until half the list has ended: with the shapes
/// taken in order of their lower bound, a span that ends before one shape begins ends before every
/// later one too, so keeping it changes no answer.
/// </summary>
internal sealed class SweepActiveList
{
    const int Lanes = 8;

    float[] hi = new float[64], aLo = new float[64], aHi = new float[64], bLo = new float[64], bHi = new float[64];
    int[] places = new int[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds a shape's bounds: its upper end along the axis and its spans across it.</summary>
    public void Add(float upper, float aLower, float aUpper, float bLower, float bUpper, int place)
    {
        if (Count + Lanes > hi.Length) Grow();
        int i = Count++;
        hi[i] = upper;
        aLo[i] = aLower;
        aHi[i] = aUpper;
        bLo[i] = bLower;
        bHi[i] = bUpper;
        places[i] = place;
    }

    /// <summary>
    /// Writes into <paramref name="found"/> the places, in list order, of the shapes whose span along
    /// the axis has not ended before <paramref name="lower"/> and whose spans across it meet the
    /// given ones, as the plain test <c>!(hi &lt; lower || aHi &lt; aLower || aLo &gt; aUpper || bHi &lt; bLower || bLo &gt; bUpper)</c>
    /// answers; returns how many. <paramref name="found"/> holds at least <see cref="Count"/> places.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Overlapping(float lower, float aLower, float aUpper, float bLower, float bUpper, int[] found)
    {
        int count = Count;
        if (count == 0) return 0;
        var vLower = Vector256.Create(lower);
        var vALower = Vector256.Create(aLower);
        var vAUpper = Vector256.Create(aUpper);
        var vBLower = Vector256.Create(bLower);
        var vBUpper = Vector256.Create(bUpper);
        ref float h = ref hi[0];
        ref float al = ref aLo[0];
        ref float ah = ref aHi[0];
        ref float bl = ref bLo[0];
        ref float bh = ref bHi[0];
        int n = 0, ended = 0;
        // The columns have room for a whole last block; the lanes past the count are masked off.
        for (int i = 0; i < count; i += Lanes)
        {
            nuint at = (nuint)i;
            var end = Vector256.LessThan(Vector256.LoadUnsafe(ref h, at), vLower);
            var miss = end
                       | Vector256.LessThan(Vector256.LoadUnsafe(ref ah, at), vALower)
                       | Vector256.GreaterThan(Vector256.LoadUnsafe(ref al, at), vAUpper)
                       | Vector256.LessThan(Vector256.LoadUnsafe(ref bh, at), vBLower)
                       | Vector256.GreaterThan(Vector256.LoadUnsafe(ref bl, at), vBUpper);
            uint valid = count - i >= Lanes ? 0xFFu : (1u << (count - i)) - 1u;
            ended += BitOperations.PopCount(end.ExtractMostSignificantBits() & valid);
            uint hits = ~miss.ExtractMostSignificantBits() & valid;
            while (hits != 0)
            {
                found[n++] = places[i + BitOperations.TrailingZeroCount(hits)];
                hits &= hits - 1;
            }
        }
        if (ended >= Lanes && 2 * ended >= count) DropEnded(lower);
        return n;
    }

    /// <summary>Drops the shapes whose span ends before <paramref name="lower"/>, keeping the others' order.</summary>
    void DropEnded(float lower)
    {
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            if (hi[r] < lower) continue;
            hi[w] = hi[r];
            aLo[w] = aLo[r];
            aHi[w] = aHi[r];
            bLo[w] = bLo[r];
            bHi[w] = bHi[r];
            places[w] = places[r];
            w++;
        }
        Count = w;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Grow()
    {
        int size = 2 * hi.Length;
        Array.Resize(ref hi, size);
        Array.Resize(ref aLo, size);
        Array.Resize(ref aHi, size);
        Array.Resize(ref bLo, size);
        Array.Resize(ref bHi, size);
        Array.Resize(ref places, size);
    }
}
