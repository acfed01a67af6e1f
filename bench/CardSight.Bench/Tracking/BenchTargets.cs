using System.Numerics;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Bench.Tracking;

/// <summary>
/// Targets and frames for the tracking benchmarks: the committed card pictures, padded with generated pictures to
/// the requested count, and desk frames rendered once so that rendering is not measured.
/// </summary>
public static class BenchTargets
{
    private static readonly Dictionary<string, TargetData> Built = [];

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
        dir ??= new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the benchmarks inside the repository");
    }

    public static string CardsDirectory => Path.Combine(RepositoryRoot(), "assets", "Cards");

    /// <summary>The first <paramref name="count"/> targets: printed cards first (in name order), then generated pictures.</summary>
    public static List<TargetData> Targets(int count)
    {
        var cards = Directory.GetFiles(CardsDirectory, "*.png").Order(StringComparer.Ordinal).ToList();
        var keys = Enumerable.Range(0, count).Select(i => i < cards.Count ? cards[i] : "generated_" + i).ToArray();
        // Building is the slow part of a thousand-target run: in parallel, each built once per process, and the
        // generated ones kept on disk for the next process (a benchmark's setup runs in a process of its own).
        var cache = CacheDirectory(cards[0]);
        var kept = 0;
        Parallel.For(0, count, i =>
        {
            lock (Built)
                if (Built.ContainsKey(keys[i])) return;
            TargetData data;
            if (i < cards.Count)
            {
                data = TargetBuilder.BuildFromFile(cards[i]);
            }
            else
            {
                var file = Path.Combine(cache, keys[i] + TargetDataFile.Extension);
                if (TryRead(file) is { } earlier)
                {
                    data = earlier;
                    Interlocked.Increment(ref kept);
                }
                else
                {
                    using var pic = SimulatedDesk.DistractorPicture(5000 + i);
                    data = TargetBuilder.Build(keys[i], pic);
                    var partial = file + "." + Environment.ProcessId;
                    TargetDataFile.Write(partial, data);
                    File.Move(partial, file, overwrite: true);
                }
            }
            lock (Built) Built[keys[i]] = data;
        });
        GeneratedKept = kept;
        lock (Built) return keys.Select(k => Built[k]).ToList();
    }

    /// <summary>Generated targets the last <see cref="Targets"/> read from an earlier run's rather than built.</summary>
    public static int GeneratedKept { get; private set; }

    /// <summary>
    /// Where generated targets are kept between runs: one folder per output of the builder, told by what it makes
    /// of the first card, so that a changed builder never reads targets an older one made.
    /// </summary>
    private static string CacheDirectory(string firstCard)
    {
        var probe = Path.Combine(Path.GetTempPath(), $"cardsight-bench-probe-{Environment.ProcessId}{TargetDataFile.Extension}");
        TargetDataFile.Write(probe, TargetBuilder.BuildFromFile(firstCard));
        var version = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(probe)))[..16];
        File.Delete(probe);
        var dir = Path.Combine(Path.GetTempPath(), "cardsight-bench-targets", version);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static TargetData? TryRead(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            return TargetDataFile.Read(file);
        }
        catch (TargetDataException)
        {
            return null;
        }
    }

    /// <summary>A generated target's picture, as <see cref="Targets"/> built it.</summary>
    public static Mat GeneratedPicture(int index) => SimulatedDesk.DistractorPicture(5000 + index);

    public static Mat Picture(string name) => Cv2.ImRead(Path.Combine(CardsDirectory, name + ".png"), ImreadModes.Color);

    /// <summary>
    /// Frames of a camera drifting slowly over <paramref name="cardNames"/> laid out in a row, there and back
    /// again so that the sequence can loop without a jump.
    /// </summary>
    public static List<CameraFrame> Frames(IReadOnlyList<string> cardNames, int width, int height, int count)
    {
        var cards = new List<SimulatedCard>();
        var spacing = 75f;
        for (var i = 0; i < cardNames.Count; i++)
        {
            var x = (i - ((cardNames.Count - 1) / 2f)) * spacing;
            cards.Add(new SimulatedCard(cardNames[i], Picture(cardNames[i]), new CardPlacement(new Vector2(x, 0), (i * 7) - 5)));
        }
        // Far enough back that the whole row is in view: about 1.3 card spacings of desk per card.
        var distance = 120 + (cardNames.Count * 55.0);
        using var desk = new SimulatedDesk(cards, new SimulatedDeskOptions
        {
            Width = width,
            Height = height,
            Seed = 42,
            CameraPath = i => new DeskCamera(new Vector2((float)(6 * Math.Sin(i * 0.1)), (float)(4 * Math.Sin(i * 0.13))), distance, 12 + (3 * Math.Sin(i * 0.07)), 5, 2 * Math.Sin(i * 0.09)),
        });
        var half = Enumerable.Range(0, count / 2).Select(_ => desk.Read()).ToList();
        var back = Enumerable.Range(0, half.Count).Select(i => half[half.Count - 1 - i]).ToList();
        return [.. half, .. back];
    }
}
