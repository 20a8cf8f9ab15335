namespace Fivefold.Engine.Loop;

/// <summary>Ticks a runtime at a fixed real step with no window, so runs repeat exactly.</summary>
public sealed class HeadlessDriver(Runtime runtime, float realStep = 1f / 60f)
{
    public Runtime Runtime { get; } = runtime;
    public float RealStep { get; } = realStep;

    public void Step() => Runtime.Tick(RealStep);

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(RealStep);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Tick(RealStep);
        }
        return condition();
    }
}
