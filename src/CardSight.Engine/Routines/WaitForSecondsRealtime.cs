namespace CardSight.Engine;

/// <summary>Suspends a routine for seconds of unscaled time. Immutable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
