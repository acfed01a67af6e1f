using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CardSight.Analytics;

namespace CardSight.Bench.Analytics;

/// <summary>
/// Opening an outbox that holds N waiting events: the start-up integrity check reads every page, on the
/// readiness worker's thread, never the frame's.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class OutboxOpenBenchmarks
{
    private string folder = "";

    [Params(1_000, 100_000)]
    public int Events { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "cardsight-bench-open-" + Guid.NewGuid().ToString("N"));
        using var outbox = AnalyticsOutbox.Open(folder);
        for (var i = 0; i < Events; i++)
            outbox.Append("ScanMarker_robot", [new AnalyticsParameter("index", i), new AnalyticsParameter("screen", "MainMenu")]);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int Open()
    {
        using var outbox = AnalyticsOutbox.Open(folder);
        return outbox.Count();
    }
}
