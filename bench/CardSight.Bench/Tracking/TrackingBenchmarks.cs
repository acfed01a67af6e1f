using BenchmarkDotNet.Attributes;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// One frame of a slowly moving camera with 1 or 4 cards in view and 30 targets loaded: the tracker as it runs
/// (following the cards, searching for new ones every second frame), the tracker following only, and the naive
/// baseline that detects every target in every frame instead of tracking. 640×480, one core.
/// </summary>
[MemoryDiagnoser]
public class TrackingBenchmarks
{
    private const int TargetCount = 30;

    private static readonly string[] CardNames = ["koi_fish", "robot", "lotus", "rocket"];

    private CardTracker tracker = null!;
    private CardTracker followOnly = null!;
    private TargetDatabase database = null!;
    private NaiveDetector naive = null!;
    private List<CameraFrame> frames = null!;
    private int next;

    [Params(1, 4)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        var targets = BenchTargets.Targets(TargetCount);
        database = new TargetDatabase(targets);
        tracker = new CardTracker(database);
        // With as many cards tracked as it may follow, the tracker stops searching: following only.
        followOnly = new CardTracker(database, new TrackerOptions { MaxTracked = Cards });
        naive = new NaiveDetector(targets);
        frames = BenchTargets.Frames(CardNames[..Cards], 640, 480, 120);
        // Warm both trackers up so that every card is tracked before measuring.
        foreach (var f in frames)
        {
            tracker.Process(f);
            followOnly.Process(f);
        }
        if (tracker.TrackedNames.Count() != Cards || followOnly.TrackedNames.Count() != Cards)
            throw new InvalidOperationException($"expected {Cards} tracked cards, got {tracker.TrackedNames.Count()} and {followOnly.TrackedNames.Count()}");
    }

    private CameraFrame NextFrame()
    {
        var f = frames[next];
        next = (next + 1) % frames.Count;
        return f;
    }

    [Benchmark(Baseline = true)]
    public int NaiveDetectEveryFrame() => naive.Detect(NextFrame()).Count;

    [Benchmark]
    public int TrackAndSearch() => tracker.Process(NextFrame()).Poses.Count;

    [Benchmark]
    public int FollowOnly() => followOnly.Process(NextFrame()).Poses.Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        tracker.Dispose();
        followOnly.Dispose();
        naive.Dispose();
        database.Dispose();
    }
}
