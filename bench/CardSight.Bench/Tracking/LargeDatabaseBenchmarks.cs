using BenchmarkDotNet.Attributes;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Recognising one card in a 640×480 frame, from nothing tracked, with 30 or 1,000 targets loaded (the printed cards
/// and generated pictures): the time should barely grow with the database. On one core, as the budget is stated.
/// </summary>
[MemoryDiagnoser]
public class LargeDatabaseBenchmarks
{
    private CardTracker tracker = null!;
    private TargetDatabase database = null!;
    private CameraFrame frame = null!;

    [Params(30, 1000)]
    public int Targets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var targets = BenchTargets.Targets(Targets);
        database = new TargetDatabase(targets);
        Cv2.SetNumThreads(1);
        tracker = new CardTracker(database);
        frame = BenchTargets.Frames([targets[0].Name], 640, 480, 2)[0];
        tracker.Reset();
        if (tracker.Process(frame).Events.Count != 1) throw new InvalidOperationException("the benchmark frame must show a recognisable card");
    }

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
        database.Dispose();
    }
}
