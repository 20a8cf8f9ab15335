namespace Fivefold.Engine.Maths;

/// <summary>Scalar blends, steps and angle arithmetic in degrees.</summary>
public static partial class Mathx
{
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Linear blend with <paramref name="t"/> clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// <paramref name="current"/> moved toward <paramref name="target"/> by at most
    /// <paramref name="maxDelta"/>, landing exactly on it when closer. A negative step moves away.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float delta = target - current;
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + MathF.Sign(delta) * maxDelta;
    }

    /// <summary>
    /// As <see cref="MoveTowards(float, float, float)"/> for angles in degrees: moves the short way round
    /// and returns <paramref name="target"/> itself once it is within the step.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>The shortest signed difference from one angle to another in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary><paramref name="t"/> wrapped into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        // t/length can round up to the next whole number and leave r just below 0 or at length.
        return r < 0f || r >= length ? 0f : r;
    }

    /// <summary><paramref name="t"/> bouncing between 0 and length: 0 → length → 0 over every 2 × length.</summary>
    public static float PingPong(float t, float length)
    {
        float r = Repeat(t, length * 2f);
        return length - MathF.Abs(r - length);
    }

    /// <summary>True when two floats agree to within a millionth of the larger, or both lie at zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped spring
    /// that settles in about <paramref name="smoothTime"/> seconds and never passes the target. The
    /// distance it chases is capped at <paramref name="maxSpeed"/> × smoothTime, which bounds its pace
    /// toward far targets. <paramref name="velocity"/> carries the spring's speed from call to call.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(1e-4f, smoothTime);
        if (deltaTime <= 0f) return current;
        float omega = 2f / smoothTime;
        float limit = maxSpeed * smoothTime;
        float offset = Math.Clamp(current - target, -limit, limit);
        float decay = MathF.Exp(-omega * deltaTime);
        float next = (offset + (velocity + offset * omega) * deltaTime) * decay;
        float nextVelocity = (velocity - (velocity + offset * omega) * (omega * deltaTime)) * decay;
        if (next * offset < 0f)
        {
            velocity = 0f;
            return target;
        }
        velocity = nextVelocity;
        return target + next;
    }
}
