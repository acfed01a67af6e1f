/*
 * Gives static access to the frame clock of the current host, looked up again on each read, so the
 * values follow whichever host is current. Without a host, FixedDeltaTime reads 0.02 and TimeScale
 * 1.
 */
namespace CardSight.Engine;

/// <summary>Frame time of the running host. Reading it without a host gives zeros.</summary>
public static class Time
{
    private static TimeState? State => EngineHost.Current?.Time;

    public static int FrameCount => State?.FrameCount ?? 0;

    internal static int FrameCountOrZero => EngineHost.Current?.Time.FrameCount ?? 0;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => State is { } s ? (s.InFixedStep ? s.FixedDeltaTime * s.TimeScale : s.DeltaTime) : 0f;

    public static float UnscaledDeltaTime => State?.UnscaledDeltaTime ?? 0f;

    /// <summary>
    /// Narrowed from the double, so it loses fine steps as the time grows; TimeAsDouble keeps them.
    /// </summary>
    public static float TimeSinceStart => (float)(State?.TimeAsDouble ?? 0);

    public static double TimeAsDouble => State?.TimeAsDouble ?? 0;

    public static float UnscaledTime => (float)(State?.UnscaledTimeAsDouble ?? 0);

    public static double UnscaledTimeAsDouble => State?.UnscaledTimeAsDouble ?? 0;

    public static float FixedTime => (float)(State?.FixedTimeAsDouble ?? 0);

    public static float RealtimeSinceStartup => (float)(State?.RealtimeSinceStartup ?? 0);

    public static float FixedDeltaTime
    {
        get => State?.FixedDeltaTime ?? 0.02f;
        // Ignored without a host; otherwise a value that is not positive and finite throws.
        set
        {
            if (State is { } s) s.FixedDeltaTime = value;
        }
    }

    public static float TimeScale
    {
        get => State?.TimeScale ?? 1f;
        // Ignored without a host. Zero is accepted; negative values and NaN throw.
        set
        {
            if (State is { } s) s.TimeScale = value;
        }
    }
}
