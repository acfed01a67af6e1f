namespace CardSight.Engine;

/// <summary>The frame clock of one host; <see cref="Time"/> reads the current host's.</summary>
public sealed class TimeState
{
    /// <summary>A frame longer than this counts as this long, so a stall does not fling the simulation.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeAsDouble { get; internal set; }
    public double UnscaledTimeAsDouble { get; internal set; }
    public double FixedTimeAsDouble { get; internal set; }
    public bool InFixedStep { get; internal set; }

    private float fixedDeltaTime = 0.02f;
    private float timeScale = 1f;

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed time step must be a positive number of seconds");
            fixedDeltaTime = value;
        }
    }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale cannot be negative");
            timeScale = value;
        }
    }

    internal IClock Clock { get; set; } = new StopwatchClock();

    public double RealtimeSinceStartup => Clock.Seconds;
}
