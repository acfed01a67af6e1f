namespace CardSight.Engine;

/// <summary>The one source of real time for a host: monotonic seconds since some start.</summary>
public interface IClock
{
    double Seconds { get; }
}
