using BenchmarkDotNet.Attributes;
using CardSight.Tracking.Vision;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Recognising one card in a single frame (640×480, nothing tracked, 30 targets) with each kind of features the
/// detector can use, on one core as the detection budget is stated. `--filter '*FeatureKindBenchmarks*'`.
/// </summary>
[MemoryDiagnoser]
public class FeatureKindBenchmarks : FirstFrameDetection
{
    [Params(FeatureKind.Orb, FeatureKind.Akaze, FeatureKind.Sift)]
    public FeatureKind Features { get; set; }

    [GlobalSetup]
    public void Setup() => Prepare(30, 640, 480, new TrackerOptions { Features = Features });

    [Benchmark]
    public int Detection() => Detect();

    [GlobalCleanup]
    public void Cleanup() => Release();
}
