using System.Collections.Concurrent;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests;

/// <summary>
/// The printed cards of the repository and target data built from them, once for all tests (building 21 targets
/// takes a few seconds). Nine generated pictures pad the database to the 30 targets the product must handle.
/// </summary>
public sealed class CardFixture : IDisposable
{
    public const int DistractorTargets = 9;

    public CardFixture()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "CardSight.slnx"))) root = root.Parent;
        RepositoryRoot = root?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        CardsDirectory = Path.Combine(RepositoryRoot, "assets", "Cards");
        var files = Directory.GetFiles(CardsDirectory, "*.png").Order(StringComparer.Ordinal).ToArray();
        var data = new ConcurrentDictionary<string, TargetData>();
        Parallel.ForEach(files, f => data[Path.GetFileNameWithoutExtension(f)] = TargetBuilder.BuildFromFile(f));
        Cards = files.ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => f, StringComparer.Ordinal);
        var all = files.Select(f => data[Path.GetFileNameWithoutExtension(f)]).ToList();
        for (var i = 0; i < DistractorTargets; i++)
        {
            using var pic = SimulatedDesk.DistractorPicture(1000 + i);
            all.Add(TargetBuilder.Build("generated_" + i, pic));
        }
        Targets = all;
        Database = new TargetDatabase(all);
    }

    public string RepositoryRoot { get; }

    public string CardsDirectory { get; }

    /// <summary>Card picture path by target name.</summary>
    public IReadOnlyDictionary<string, string> Cards { get; }

    public IReadOnlyList<TargetData> Targets { get; }

    /// <summary>All cards plus the generated pictures: 30 targets.</summary>
    public TargetDatabase Database { get; }

    public Mat Picture(string name) => Cv2.ImRead(Cards[name], ImreadModes.Color);

    public void Dispose() => Database.Dispose();
}
