using BenchmarkDotNet.Attributes;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Recognising one card in a single frame (640×480, nothing tracked, 30 targets) with each kind of features the
/// detector can use, on one core as the detection budget is stated. `--filter '*FeatureKindBenchmarks*'`.
/// </summary>
[MemoryDiagnoser]
public class FeatureKindBenchmarks
{
    private CardTracker tracker = null!;
    private TargetDatabase database = null!;
    private CameraFrame frame = null!;

    [Params(FeatureKind.Orb, FeatureKind.Akaze, FeatureKind.Sift)]
    public FeatureKind Features { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        var targets = BenchTargets.Targets(30);
        database = new TargetDatabase(targets);
        tracker = new CardTracker(database, new TrackerOptions { Features = Features });
        frame = BenchTargets.Frames([targets[0].Name], 640, 480, 2)[0];
        if (tracker.Process(frame).Events.Count != 1) throw new InvalidOperationException("the benchmark frame must show a recognisable card");
    }

    [Benchmark]
    public int Detection()
    {
        tracker.Reset();
        return tracker.Process(frame).Events.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        tracker.Dispose();
        database.Dispose();
    }
}
