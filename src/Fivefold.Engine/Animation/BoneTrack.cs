using System.Numerics;
using Fivefold.Engine.Maths;

namespace Fivefold.Engine.Animation;

/// <summary>
/// Keyframes of one bone's local rotation and local position. The bone is found by its path of
/// object names below the animator's object ("Palm/Index/Index1"; empty for that object itself).
/// Rotations blend by slerp, positions linearly; before the first key or after the last the end key holds.
/// </summary>
public sealed class BoneTrack
{
    readonly List<float> rotationTimes = new();
    readonly List<Quaternion> rotations = new();
    readonly List<float> positionTimes = new();
    readonly List<Vector3> positions = new();

    internal BoneTrack(string path) => Path = path;

    public string Path { get; }
    public bool HasRotation => rotations.Count > 0;
    public bool HasPosition => positions.Count > 0;

    internal float LastKeyTime =>
        MathF.Max(rotationTimes.Count > 0 ? rotationTimes[^1] : 0f, positionTimes.Count > 0 ? positionTimes[^1] : 0f);

    public BoneTrack AddRotation(float time, Quaternion rotation)
    {
        Insert(rotationTimes, rotations, time, Quaternion.Normalize(rotation));
        return this;
    }

    public BoneTrack AddEuler(float time, Vector3 eulerDegrees) => AddRotation(time, Mathx.Euler(eulerDegrees));

    public BoneTrack AddPosition(float time, Vector3 position)
    {
        Insert(positionTimes, positions, time, position);
        return this;
    }

    public Quaternion SampleRotation(float time)
    {
        int n = rotations.Count;
        if (n == 0) return Quaternion.Identity;
        int i = Segment(rotationTimes, time, out float f);
        return i + 1 < n && f > 0f ? Quaternion.Slerp(rotations[i], rotations[i + 1], f) : rotations[i];
    }

    public Vector3 SamplePosition(float time)
    {
        int n = positions.Count;
        if (n == 0) return Vector3.Zero;
        int i = Segment(positionTimes, time, out float f);
        return i + 1 < n && f > 0f ? Vector3.Lerp(positions[i], positions[i + 1], f) : positions[i];
    }

    /// <summary>The key at or before <paramref name="time"/> and the share of the way to the next one.</summary>
    internal static int Segment(List<float> times, float time, out float f)
    {
        f = 0f;
        int n = times.Count;
        if (!(time > times[0])) return 0;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        f = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }

    internal static void Insert<T>(List<float> times, List<T> values, float time, T value)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "Key times are finite and not negative.");
        int i = 0;
        while (i < times.Count && times[i] < time) i++;
        if (i < times.Count && times[i] == time) { values[i] = value; return; }
        times.Insert(i, time);
        values.Insert(i, value);
    }
}
