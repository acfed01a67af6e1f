/*
 * Measures what the engine spends on calling updates: each object's behaviour does a single float
 * addition, so nearly all the time of a step is the frame loop's own.
 */
using BenchmarkDotNet.Attributes;
using CardSight.Engine;

namespace CardSight.Bench.Engine;

/// <summary>A headless frame with 1,000 scene objects, each with one updating behaviour.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineHost host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        host = new EngineHost();
        for (var i = 0; i < Objects; i++)
            new SceneObject("o" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent<Spinner>();
        // Three frames run before measuring, which keeps the behaviours' first-frame work out of
        // the figures.
        host.Run(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    public sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += Time.DeltaTime;
    }
}
