/*
 * Counts real seconds from its own creation, unaffected by system clock changes.
 */
using System.Diagnostics;

namespace CardSight.Engine;

public sealed class StopwatchClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
