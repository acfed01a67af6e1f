using BenchmarkDotNet.Attributes;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Recognising one card in a 640×480 frame, from nothing tracked, with 30 or 1,000 targets loaded (the printed cards
/// and generated pictures): the time should barely grow with the database. On one core, as the budget is stated.
/// </summary>
[MemoryDiagnoser]
public class LargeDatabaseBenchmarks : FirstFrameDetection
{
    [Params(30, 1000)]
    public int Targets { get; set; }

    [GlobalSetup]
    public void Setup() => Prepare(Targets, 640, 480);

    [Benchmark]
    public int SharedIndexDetection() => Detect();

    [GlobalCleanup]
    public void Cleanup() => Release();
}
