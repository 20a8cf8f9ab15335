using System.Numerics;

namespace Fivefold.Engine.Animation;

/// <summary>
/// A procedural clip: keyframed bone tracks, named events and an optional root-motion track, built
/// in code. A looping clip starts over after <see cref="Length"/>; a non-looping one holds its last pose.
/// Clips are shared read-only data once an animator plays them.
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly List<BoneTrack> tracks = new();
    readonly List<AnimationEvent> events = new();
    readonly List<float> rootTimes = new();
    readonly List<Vector3> rootPositions = new();
    readonly string name;
    float length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        this.length = length;
        Loop = loop;
    }

    public override string Name => name;
    public bool Loop { get; set; }

    /// <summary>Seconds per pass; when not set, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float l = rootTimes.Count > 0 ? rootTimes[^1] : 0f;
            foreach (var t in tracks) l = MathF.Max(l, t.LastKeyTime);
            foreach (var e in events) l = MathF.Max(l, e.Time);
            return l;
        }
        set => length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public IReadOnlyList<BoneTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The track of the bone at <paramref name="path"/>, created on first use.</summary>
    public BoneTrack Track(string path)
    {
        foreach (var t in tracks)
            if (t.Path == path) return t;
        var track = new BoneTrack(path);
        tracks.Add(track);
        return track;
    }

    public AnimationClip AddEvent(float time, string function) => AddEvent(new AnimationEvent(time, function));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (!float.IsFinite(e.Time) || e.Time < 0f) throw new ArgumentOutOfRangeException(nameof(e), "Event times are finite and not negative.");
        if (string.IsNullOrEmpty(e.Function)) throw new ArgumentException("An event needs a function name.", nameof(e));
        int i = 0;
        while (i < events.Count && events[i].Time <= e.Time) i++;
        events.Insert(i, e);
        return this;
    }

    /// <summary>
    /// A key of the root's position (in the animator object's frame) at <paramref name="time"/>. The
    /// animator reports how far this point moves each frame; it never moves a bone.
    /// </summary>
    public AnimationClip AddRootPosition(float time, Vector3 position)
    {
        BoneTrack.Insert(rootTimes, rootPositions, time, position);
        return this;
    }

    public Vector3 SampleRoot(float time)
    {
        int n = rootPositions.Count;
        if (n == 0) return Vector3.Zero;
        int i = BoneTrack.Segment(rootTimes, time, out float f);
        return i + 1 < n && f > 0f ? Vector3.Lerp(rootPositions[i], rootPositions[i + 1], f) : rootPositions[i];
    }

    /// <summary>
    /// Root displacement between two points of playback measured in passes (1 = one whole pass),
    /// counting each completed pass of a looping clip in full.
    /// </summary>
    public Vector3 RootDisplacement(double fromPasses, double toPasses)
    {
        if (rootPositions.Count == 0 || toPasses <= fromPasses) return Vector3.Zero;
        float len = Length;
        if (!Loop || len <= 0f) return SampleRoot(ClipTime(toPasses)) - SampleRoot(ClipTime(fromPasses));
        double c0 = Math.Floor(fromPasses), c1 = Math.Floor(toPasses);
        var cycle = SampleRoot(len) - SampleRoot(0f);
        var a = SampleRoot((float)((fromPasses - c0) * len));
        var b = SampleRoot((float)((toPasses - c1) * len));
        return b - a + cycle * (float)(c1 - c0);
    }

    /// <summary>The time in the clip at a point of playback measured in passes.</summary>
    public float ClipTime(double passes)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        if (!Loop) return (float)(Math.Clamp(passes, 0.0, 1.0) * len);
        double frac = passes - Math.Floor(passes);
        return (float)(frac * len);
    }
}
