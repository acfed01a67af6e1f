using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CardSight.App;
using CardSight.Bench.Tracking;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.UserCards;

/// <summary>
/// A card made of a 2,000-pixel photograph: the checks shown before the user confirms (decode, frame, rating,
/// likeness to the 21 shipped cards), and from confirming to the card being trackable (target built and
/// written with the index, the tracker's worker prepared again with the shipped cards and it, taking the shipped
/// cards over from the running worker, the card found in a desk frame); the printable files are written beside
/// the tracker's preparation and measured apart.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class UserCardBenchmarks
{
    private string root = null!;
    private string photo = null!;
    private List<TargetData> shipped = null!;
    private TargetDatabase running = null!;
    private UserCardStore store = null!;
    private UserCardPicture picture = null!;
    private List<CameraFrame> frames = null!;
    private int run;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("cardsight-bench-cards-").FullName;
        photo = Path.Combine(root, "photo.jpg");
        using (var p = SimulatedDesk.DistractorPicture(2024, 2000, 1500)) Cv2.ImWrite(photo, p, new ImageEncodingParam(ImwriteFlags.JpegQuality, 92));
        shipped = BenchTargets.Targets(21);
        running = new TargetDatabase(shipped);
    }

    [IterationSetup]
    public void NewStore()
    {
        store = UserCardStore.ForDataFolder(Path.Combine(root, "data" + run++));
        picture = UserCardPicture.Load(photo);
        using var desk = new SimulatedDesk([new SimulatedCard("new", picture.Colour.Clone(), new CardPlacement(System.Numerics.Vector2.Zero, 6))], new SimulatedDeskOptions { CameraPath = _ => new DeskCamera(System.Numerics.Vector2.Zero, 280, 10), LightChanges = false });
        frames = [.. Enumerable.Range(0, 4).Select(_ => desk.Read())];
    }

    [IterationCleanup]
    public void DropPicture() => picture.Dispose();

    [Benchmark]
    public string ChecksBeforeConfirm()
    {
        using var p = UserCardPicture.Load(photo);
        UserCardMaker.CheckUnlike(p, store, shipped);
        return p.Rating.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Benchmark]
    public int ConfirmToTrackable()
    {
        var card = store.Add("Bench card", "robot", picture);
        var target = TargetDataFile.Read(store.TargetPath(card));
        // What the tracker's worker does when a target joins: a database of every target, the ones the running
        // worker has taken over, and a tracker over it; the card counts as trackable when that tracker finds it in a
        // frame of the desk.
        using var db = new TargetDatabase([.. shipped, target], running);
        using var tracker = new CardTracker(db);
        for (var i = 0; i < frames.Count; i++)
            if (tracker.Process(frames[i]).Poses.Any(p => p.Name == card.TargetName)) return i + 1;
        throw new InvalidOperationException("the new card was not found in " + frames.Count + " frames");
    }

    /// <summary>Parts of the confirm: the target alone.</summary>
    [Benchmark]
    public int BuildTarget() => TargetBuilder.Build("7001_robot", picture.Colour).FeatureCount;

    /// <summary>After the confirm, beside the tracker's preparation: the printable PNG and PDF.</summary>
    [Benchmark]
    public int WritePrintables()
    {
        var png = picture.EncodePng();
        return PrintableCard.EncodePdf(png).Length;
    }

    /// <summary>Parts of the confirm: the tracker's worker over the 21 shipped cards and one more, taking the 21 over.</summary>
    [Benchmark]
    public int PrepareTracker()
    {
        using var db = new TargetDatabase([.. shipped, shipped[0].WithName("7001_robot")], running);
        using var tracker = new CardTracker(db);
        return db.Count;
    }

    /// <summary>The same worker with every target prepared (as when the tracker starts).</summary>
    [Benchmark]
    public int PrepareTrackerFromNothing()
    {
        using var db = new TargetDatabase([.. shipped, shipped[0].WithName("7001_robot")]);
        using var tracker = new CardTracker(db);
        return db.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        running.Dispose();
        Directory.Delete(root, true);
    }
}
