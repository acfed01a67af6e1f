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

    private CardTracker _tracker = null!;
    private CardTracker _followOnly = null!;
    private TargetDatabase _database = null!;
    private NaiveDetector _naive = null!;
    private List<CameraFrame> _frames = null!;
    private int _next;

    [Params(1, 4)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        var targets = BenchTargets.Targets(TargetCount);
        _database = new TargetDatabase(targets);
        _tracker = new CardTracker(_database);
        // With as many cards tracked as it may follow, the tracker stops searching: following only.
        _followOnly = new CardTracker(_database, new TrackerOptions { MaxTracked = Cards });
        _naive = new NaiveDetector(targets);
        _frames = BenchTargets.Frames(CardNames[..Cards], 640, 480, 120);
        // Warm both trackers up so that every card is tracked before measuring.
        foreach (var f in _frames)
        {
            _tracker.Process(f);
            _followOnly.Process(f);
        }
        if (_tracker.TrackedNames.Count() != Cards || _followOnly.TrackedNames.Count() != Cards)
            throw new InvalidOperationException($"expected {Cards} tracked cards, got {_tracker.TrackedNames.Count()} and {_followOnly.TrackedNames.Count()}");
    }

    private CameraFrame NextFrame()
    {
        var f = _frames[_next];
        _next = (_next + 1) % _frames.Count;
        return f;
    }

    [Benchmark(Baseline = true)]
    public int NaiveDetectEveryFrame() => _naive.Detect(NextFrame()).Count;

    [Benchmark]
    public int TrackAndSearch() => _tracker.Process(NextFrame()).Poses.Count;

    [Benchmark]
    public int FollowOnly() => _followOnly.Process(NextFrame()).Poses.Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _tracker.Dispose();
        _followOnly.Dispose();
        _naive.Dispose();
        _database.Dispose();
    }
}
