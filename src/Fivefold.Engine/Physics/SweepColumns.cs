using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Fivefold.Engine.Physics;

/// <summary>
/// The sweep's boxes in their order along its axis, each bound in a packed column, so a shape's
/// box is tested against the eight that follow it at once. With the boxes in order of their lower
/// bound, the shapes whose span along the axis meets a shape's are the ones that follow it up to
/// the first that begins past its upper bound.
/// </summary>
internal sealed class SweepColumns
{
    const int Lanes = 8;

    float[] lo = new float[64], hi = new float[64], aLo = new float[64], aHi = new float[64], bLo = new float[64], bHi = new float[64];
    // All bits set for a trigger's shape, none for a solid one's: a pair needs a trigger.
    int[] trigger = new int[64];

    public int Count { get; private set; }

    /// <summary>Starts over with room for <paramref name="count"/> boxes.</summary>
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
            trigger = new int[size];
        }
        Count = count;
    }

    public void Set(int place, float lower, float upper, float aLower, float aUpper, float bLower, float bUpper, bool isTrigger)
    {
        lo[place] = lower;
        hi[place] = upper;
        aLo[place] = aLower;
        aHi[place] = aUpper;
        bLo[place] = bLower;
        bHi[place] = bUpper;
        trigger[place] = isTrigger ? -1 : 0;
    }

    /// <summary>
    /// Writes into <paramref name="found"/> the places after <paramref name="place"/> whose boxes meet
    /// its box, as <c>!(hi &lt; lo' || aHi &lt; aLo' || aLo &gt; aHi' || bHi &lt; bLo' || bLo &gt; bHi')</c>
    /// answers either way round, leaving out pairs of two solid shapes; returns how many. The boxes'
    /// bounds are not NaN and their lower bounds are in order.
    /// </summary>
    public int Following(int place, int[] found)
    {
        int count = Count;
        float upper = hi[place];
        var vUpper = Vector256.Create(upper);
        var vALower = Vector256.Create(aLo[place]);
        var vAUpper = Vector256.Create(aHi[place]);
        var vBLower = Vector256.Create(bLo[place]);
        var vBUpper = Vector256.Create(bHi[place]);
        var vTrigger = Vector256.Create(trigger[place]);
        ref float l = ref lo[0];
        ref float al = ref aLo[0];
        ref float ah = ref aHi[0];
        ref float bl = ref bLo[0];
        ref float bh = ref bHi[0];
        ref int tr = ref trigger[0];
        int n = 0;
        for (int i = place + 1; i < count; i += Lanes)
        {
            nuint at = (nuint)i;
            var beyond = Vector256.GreaterThan(Vector256.LoadUnsafe(ref l, at), vUpper);
            var miss = beyond
                       | Vector256.LessThan(Vector256.LoadUnsafe(ref ah, at), vALower)
                       | Vector256.GreaterThan(Vector256.LoadUnsafe(ref al, at), vAUpper)
                       | Vector256.LessThan(Vector256.LoadUnsafe(ref bh, at), vBLower)
                       | Vector256.GreaterThan(Vector256.LoadUnsafe(ref bl, at), vBUpper);
            var paired = (Vector256.LoadUnsafe(ref tr, at) | vTrigger).AsSingle();
            uint valid = count - i >= Lanes ? 0xFFu : (1u << (count - i)) - 1u;
            uint hits = Vector256.AndNot(paired, miss).ExtractMostSignificantBits() & valid;
            while (hits != 0)
            {
                found[n++] = i + BitOperations.TrailingZeroCount(hits);
                hits &= hits - 1;
            }
            // In order of lower bound: once one box begins past the upper bound, so do all after it.
            if ((beyond.ExtractMostSignificantBits() & valid) != 0) break;
        }
        return n;
    }
}
