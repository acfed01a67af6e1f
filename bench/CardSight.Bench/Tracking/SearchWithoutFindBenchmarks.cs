using System.Numerics;
using BenchmarkDotNet.Attributes;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// The search of a 640×480 frame at 30 targets, from nothing tracked, on one core, where the usual search finds
/// nothing: the bare desk (every search of a camera pointed at no card costs this), and a card 38 pixels wide (6 %
/// of the frame), which only the search on the enlarged frame finds.
/// </summary>
public class SearchWithoutFindBenchmarks
{
    private CardTracker tracker = null!;
    private TargetDatabase database = null!;
    private CameraFrame frame = null!;

    [Params("bare desk", "card 38 px wide")]
    public string View { get; set; } = "bare desk";

    [GlobalSetup]
    public void Setup()
    {
        Cv2.SetNumThreads(1);
        var targets = BenchTargets.Targets(30);
        database = new TargetDatabase(targets);
        tracker = new CardTracker(database);
        var tiny = View != "bare desk";
        var name = targets[0].Name;
        // A 63 mm card 38 px wide on a 640 px wide view of 60 degrees.
        var distance = 63.0 * 640 / 38 / (2 * Math.Tan(Math.PI / 6));
        SimulatedCard[] cards = tiny ? [new SimulatedCard(name, BenchTargets.Picture(name), new CardPlacement(Vector2.Zero, 0))] : [];
        using var desk = new SimulatedDesk(cards, new SimulatedDeskOptions { Seed = 3, CameraPath = _ => new DeskCamera(Vector2.Zero, distance, 10, 0, 0) });
        frame = desk.Read();
        Console.WriteLine($"// {View}: {Search()} found");
    }

    [Benchmark]
    public int Search()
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
