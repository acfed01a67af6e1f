using BenchmarkDotNet.Attributes;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Recognising one card in a single frame, from nothing tracked, with 1 or 30 targets loaded: the tracker
/// (shared index, then alignment and verification of the card found) against the naive per-target match.
/// On one core, as the budget is stated.
/// </summary>
[MemoryDiagnoser]
public class DetectionBenchmarks
{
    private CardTracker tracker = null!;
    private TargetDatabase database = null!;
    private NaiveDetector naive = null!;
    private CameraFrame frame = null!;

    [Params(1, 30)]
    public int Targets { get; set; }

    [Params("640x480", "1280x720")]
    public string Frame { get; set; } = "640x480";

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        var size = Frame.Split('x').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var targets = BenchTargets.Targets(Targets);
        database = new TargetDatabase(targets);
        tracker = new CardTracker(database);
        naive = new NaiveDetector(targets);
        // The card shown is the first target, so it is in every database size.
        frame = BenchTargets.Frames([targets[0].Name], size[0], size[1], 2)[0];
        tracker.Reset();
        if (tracker.Process(frame).Events.Count != 1) throw new InvalidOperationException("the benchmark frame must show a recognisable card");
    }

    [Benchmark(Baseline = true)]
    public int NaiveMatchEveryTarget() => naive.Detect(frame).Count;

    [Benchmark]
    public int SharedIndexDetection()
    {
        tracker.Reset();
        return tracker.Process(frame).Events.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        tracker.Dispose();
        naive.Dispose();
        database.Dispose();
    }
}
