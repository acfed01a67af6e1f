using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// The worker side of an image tracker: a database of the targets known when it was built, a card tracker over
/// it and the pipeline that runs the tracker on its own thread. Built and torn down off the frame thread.
/// </summary>
internal sealed class TrackingSession
{
    private readonly TargetDatabase database;
    private readonly CardTracker tracker;
    private readonly TrackingPipeline pipeline;

    private TrackingSession(TargetDatabase database, CardTracker tracker, TrackingPipeline pipeline, double fieldOfView)
    {
        this.database = database;
        this.tracker = tracker;
        this.pipeline = pipeline;
        FieldOfView = fieldOfView;
    }

    public int TargetCount => database.Count;

    /// <summary>Targets prepared for this worker; the others were taken over from the worker before it.</summary>
    public int NewlyPrepared => database.Prepared;

    /// <summary>Horizontal field of view the poses are computed with.</summary>
    public double FieldOfView { get; }

    /// <summary>
    /// Prepares a worker for <paramref name="targets"/>, taking over what <paramref name="previous"/> (still running,
    /// and possibly disposed meanwhile) has prepared of the same data.
    /// </summary>
    public static Task<TrackingSession> BuildAsync(IReadOnlyList<TargetData> targets, TrackerOptions options, TrackingSession? previous = null) => Task.Run(() =>
    {
        var db = new TargetDatabase(targets, previous?.database);
        foreach (var skipped in db.Skipped) CardSight.Engine.Log.Error($"Image tracker: a target is left out: {skipped}");
        CardTracker? tracker = null;
        try
        {
            tracker = new CardTracker(db, options);
            return new TrackingSession(db, tracker, new TrackingPipeline(tracker), options.FieldOfViewDegrees);
        }
        catch
        {
            tracker?.Dispose();
            db.Dispose();
            throw;
        }
    });

    public void Submit(CameraFrame frame) => pipeline.Submit(frame);

    public bool TryGetResult(out TrackingResult result) => pipeline.TryGetResult(out result);

    /// <summary>Stops the worker without waiting for the frame it is on.</summary>
    public void DisposeInBackground() => TrackingWorkers.Add(Task.Run(() =>
    {
        pipeline.Dispose();
        tracker.Dispose();
        database.Dispose();
    }));
}
