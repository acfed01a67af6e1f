using BenchmarkDotNet.Attributes;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Recognising one card in a single frame, from nothing tracked, with 1 or 30 targets loaded: the tracker
/// (shared index, then alignment and verification of the card found) against the naive per-target match.
/// On one core, as the budget is stated.
/// </summary>
[MemoryDiagnoser]
public class DetectionBenchmarks : FirstFrameDetection
{
    private NaiveDetector naive = null!;

    [Params(1, 30)]
    public int Targets { get; set; }

    [Params("640x480", "1280x720")]
    public string FrameSize { get; set; } = "640x480";

    [GlobalSetup]
    public void Setup()
    {
        var size = FrameSize.Split('x').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Prepare(Targets, size[0], size[1]);
        naive = new NaiveDetector(Loaded);
    }

    [Benchmark(Baseline = true)]
    public int NaiveMatchEveryTarget() => naive.Detect(Frame).Count;

    [Benchmark]
    public int SharedIndexDetection() => Detect();

    [GlobalCleanup]
    public void Cleanup()
    {
        naive.Dispose();
        Release();
    }
}
