using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CardSight.Engine;

namespace CardSight.Bench.Engine;

/// <summary>
/// A UI template of N sibling images under one canvas: read, built, one frame, destroyed. The time
/// per sibling should stay flat as N grows (a search per sibling once made 200,000 take 43 s).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class SiblingTemplateBenchmarks
{
    private string root = null!;
    private EngineHost host = null!;
    private int load;

    [Params(25_000, 100_000, 200_000)]
    public int Siblings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        root = Directory.CreateTempSubdirectory("cardsight-bench-siblings-").FullName;
        host = new EngineHost(new EngineOptions { ResourceRoot = root });
        var json = new StringBuilder("""{ "name": "R", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ], "children": [""");
        for (var i = 0; i < Siblings; i++)
            json.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $$"""{ "name": "c{{i}}", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] }""");
        json.Append("] }");
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        File.WriteAllText(Path.Combine(root, "Prefabs", "Siblings.json"), json.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public void OpenStepAndDestroy()
    {
        // A copy under a new name each time: the loader caches what it read.
        var name = "Siblings" + (load++).ToString(CultureInfo.InvariantCulture);
        File.Copy(Path.Combine(root, "Prefabs", "Siblings.json"), Path.Combine(root, "Prefabs", name + ".json"));
        var instance = Resources.Load<Template>("Prefabs/" + name)!.Instantiate();
        host.Step();
        EngineObject.DestroyImmediate(instance);
        host.Step();
    }
}
