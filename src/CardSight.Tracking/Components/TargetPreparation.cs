using System.Diagnostics;
using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// Gathers the data of an image tracker's targets and prepares the worker that looks for them, off the frame
/// thread. Data that loads slowly is waited for a short while; after that the worker starts without it and is
/// prepared again once it arrives.
/// </summary>
internal sealed class TargetPreparation
{
    /// <summary>How long the tracker waits for every attached target's data before it starts without the slow ones.</summary>
    private static readonly TimeSpan DataWait = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, TargetData> known = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private readonly Stopwatch dataWait = new();
    private Task<TrackingSession>? building;
    private bool forgotten;

    /// <summary>True while a worker is being prepared.</summary>
    public bool IsBuilding => building != null;

    /// <summary>
    /// Takes in the data the targets have so far; true when every target's data has settled or the wait for the
    /// slow ones is over, so that a worker may be prepared.
    /// </summary>
    public bool Collect(IReadOnlyList<ImageTargetController> targets)
    {
        var settled = true;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.CheckData()) continue;
            if (!t.DataSettled)
            {
                settled = false;
                continue;
            }
            if (t.Data is { } d && !known.TryAdd(d.Name, d) && !ReferenceEquals(known[d.Name], d) && warnedNames.Add(d.Name))
                Log.Warning($"Image tracker: two target data files are named '{d.Name}'; {t.ResolvedPath} is not used, the first one is");
        }
        if (!settled && !dataWait.IsRunning) dataWait.Restart();
        if (settled) dataWait.Reset();
        return settled || dataWait.Elapsed > DataWait;
    }

    /// <summary>
    /// Starts preparing a worker when none is being prepared and <paramref name="current"/> does not already
    /// look for every known target with these optics.
    /// </summary>
    public void StartIfNeeded(TrackingSession? current, double fieldOfView, int maxTracked)
    {
        if (building != null || known.Count == 0) return;
        // A camera that turns out to have other optics than assumed gets a worker of its own.
        if (current != null && !forgotten && current.TargetCount == known.Count && Math.Abs(current.FieldOfView - fieldOfView) < 1e-6) return;
        forgotten = false;
        // Targets the running worker already looks for are taken over from it: only a new one is prepared.
        building = TrackingSession.BuildAsync(known.Values.ToList(), new TrackerOptions
        {
            FieldOfViewDegrees = fieldOfView,
            MaxTracked = Math.Max(1, maxTracked),
        }, current);
        TrackingWorkers.Add(building);
    }

    /// <summary>
    /// The prepared worker once it is ready; null while it is not. A preparation that failed is logged and
    /// reported through <paramref name="failed"/>.
    /// </summary>
    public TrackingSession? TakeBuilt(out bool failed)
    {
        failed = false;
        if (building is not { IsCompleted: true } b) return null;
        building = null;
        if (b.IsCompletedSuccessfully) return b.Result;
        Log.Error($"Image tracker: the targets could not be prepared: {b.Exception?.InnerException?.Message}");
        failed = true;
        return null;
    }

    /// <summary>
    /// Drops the data of a target name for good, so that the next worker is prepared without it; false when it
    /// was not known. Targets that leave keep their data otherwise (a special target comes back within seconds).
    /// </summary>
    public bool Forget(string name)
    {
        if (!known.Remove(name)) return false;
        warnedNames.Remove(name);
        // A target added in the same breath would leave the count as it was.
        forgotten = true;
        return true;
    }

    /// <summary>The target names the next worker is prepared with.</summary>
    public IReadOnlyCollection<string> KnownNames => known.Keys;

    /// <summary>A worker still being prepared is disposed once it is ready.</summary>
    public void Abandon()
    {
        if (building != null)
            TrackingWorkers.Add(building.ContinueWith(t => t.Result.DisposeInBackground(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default));
        building = null;
    }
}
