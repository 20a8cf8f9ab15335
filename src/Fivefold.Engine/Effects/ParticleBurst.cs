namespace Fivefold.Engine.Effects;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the
/// system, repeated <see cref="Cycles"/> times <see cref="Interval"/> seconds apart.
/// </summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }
}
