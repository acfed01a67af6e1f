using System.Collections.Concurrent;
using System.Diagnostics;

namespace CardSight.Tracking.Components;

/// <summary>
/// The camera threads and background disposals of the tracking layer. A process that exits while one
/// of them is still inside the native vision library can crash on the way out, so the application
/// waits for them (briefly) before it ends.
/// </summary>
public static class TrackingWorkers
{
    private static readonly ConcurrentDictionary<Thread, byte> Threads = new();
    private static readonly ConcurrentDictionary<Task, byte> Tasks = new();

    internal static void Add(Thread thread) => Threads[thread] = 0;

    internal static void Remove(Thread thread) => Threads.TryRemove(thread, out _);

    internal static void Add(Task task)
    {
        Tasks[task] = 0;
        task.ContinueWith(static t => Tasks.TryRemove(t, out _), TaskScheduler.Default);
    }

    /// <summary>Waits until every worker has ended or the time is up; true when all ended.</summary>
    public static bool WaitForAll(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        foreach (var t in Threads.Keys)
        {
            var left = timeout - clock.Elapsed;
            if (left <= TimeSpan.Zero || (t != Thread.CurrentThread && !t.Join(left))) return false;
        }
        foreach (var task in Tasks.Keys)
        {
            var left = timeout - clock.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            try
            {
                if (!task.Wait(left)) return false;
            }
            catch (AggregateException)
            {
                // A disposal that failed has ended all the same.
            }
        }
        return true;
    }
}
