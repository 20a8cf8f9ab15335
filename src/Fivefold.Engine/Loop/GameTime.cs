namespace Fivefold.Engine.Loop;

/// <summary>
/// The clocks of one runtime. Read <see cref="DeltaTime"/> in frame callbacks and in
/// FixedUpdate alike: inside a physics step it is the fixed step.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, whatever phase is running.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set { if (value > 0f && float.IsFinite(value)) fixedDeltaTime = value; }
    }

    /// <summary>Longest scaled frame; a long stall is not simulated in full.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set { if (value >= 0f && float.IsFinite(value)) timeScale = value; }
    }

    /// <summary>Scaled seconds since the start; inside a physics step, the time of that step.</summary>
    public float Time => (float)(InFixedStep ? FixedTimeAsDouble : TimeAsDouble);

    public double TimeAsDouble { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; internal set; }
    public double FixedTimeAsDouble { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Physics steps taken since the start.</summary>
    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the front end aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 turns vertical sync off; 1 waits for every refresh.</summary>
    public int VSyncCount { get; set; } = 1;
}
