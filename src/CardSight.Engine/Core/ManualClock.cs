namespace CardSight.Engine;

/// <summary>A clock that moves only when told to; headless tests step frames with it.</summary>
public sealed class ManualClock : IClock
{
    private long ticks;

    public double Seconds => Interlocked.Read(ref ticks) / (double)TimeSpan.TicksPerSecond;

    public void Advance(double seconds) => Interlocked.Add(ref ticks, (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
