using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// What the detection benchmarks share: a database of the first N bench targets, a tracker over it, and one frame
/// showing the first target (so it is in every database size), recognised from nothing tracked on one core, as the
/// detection budget is stated.
/// </summary>
public abstract class FirstFrameDetection
{
    private CardTracker tracker = null!;
    private TargetDatabase database = null!;

    protected CameraFrame Frame { get; private set; } = null!;

    protected CardTracker Tracker => tracker;

    protected TargetDatabase Database => database;

    protected IReadOnlyList<TargetData> Loaded { get; private set; } = [];

    protected void Prepare(int targets, int width, int height, TrackerOptions? options = null)
    {
        Cv2.SetNumThreads(1);
        Loaded = BenchTargets.Targets(targets);
        database = new TargetDatabase(Loaded);
        tracker = new CardTracker(database, options);
        Frame = BenchTargets.Frames([Loaded[0].Name], width, height, 2)[0];
        if (Detect() != 1) throw new InvalidOperationException("the benchmark frame must show a recognisable card");
    }

    /// <summary>One recognition from nothing tracked; the number of events (one found card).</summary>
    protected int Detect()
    {
        tracker.Reset();
        return tracker.Process(Frame).Events.Count;
    }

    protected virtual void Release()
    {
        tracker.Dispose();
        database.Dispose();
    }
}
