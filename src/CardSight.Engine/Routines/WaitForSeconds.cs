namespace CardSight.Engine;

/// <summary>Suspends a routine for seconds of scaled time. Immutable, so one instance may be cached and reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
