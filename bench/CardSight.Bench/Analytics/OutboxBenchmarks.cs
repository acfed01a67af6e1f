using BenchmarkDotNet.Attributes;
using CardSight.Analytics;

namespace CardSight.Bench.Analytics;

/// <summary>
/// What one Log call costs the frame thread: the durable local insert and the worker's wake-up. With an
/// endpoint set the worker also wakes for every event, so both set-ups are measured (the endpoint is a
/// closed loopback port: uploads fail and back off on the worker, the caller's cost is what counts).
/// </summary>
[MemoryDiagnoser]
public class OutboxBenchmarks
{
    private string folder = "";
    private AnalyticsClient client = null!;
    private int index;

    [Params(false, true)]
    public bool WithEndpoint { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "cardsight-bench-outbox-" + Guid.NewGuid().ToString("N"));
        client = new AnalyticsClient(new AnalyticsOptions(folder)
        {
            Endpoint = WithEndpoint ? new Uri("http://127.0.0.1:9/") : null,
            RetryDelay = TimeSpan.FromSeconds(30),
        });
        if (client.CheckAndFixDependenciesAsync().GetAwaiter().GetResult() != AnalyticsStatus.Available)
            throw new InvalidOperationException("outbox did not open in " + folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public Guid LogEventWithoutParameters() => client.LogEvent("ScanMarker_robot");

    [Benchmark]
    public Guid LogEventWithOneParameter() => client.LogEvent("level_end", "index", index++);

    [Benchmark]
    public Guid LogScreenView() => client.LogScreenView("ScanMarker", "ScanMarker");
}
