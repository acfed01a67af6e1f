/*
 * Builds target data for a few printed cards in parallel and writes it to a temporary folder,
 * which the component tests share as a collection fixture. Data files and pictures are both found
 * by card name, and Dispose deletes the folder with the data files.
 */
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests.Components;

/// <summary>Target data files of a few printed cards, built once into a temporary folder.</summary>
public sealed class ComponentTargets : IDisposable
{
    public static readonly string[] Names = ["car", "koi_fish", "robot"];

    public ComponentTargets()
    {
        // Walks up from the test binaries to the folder that holds CardSight.slnx, as the pictures
        // lie in the repository.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "CardSight.slnx"))) root = root.Parent;
        CardsDirectory = Path.Combine(root?.FullName ?? throw new InvalidOperationException("repository root not found"), "assets", "Cards");
        Directory = System.IO.Directory.CreateTempSubdirectory("cardsight-targets-").FullName;
        Parallel.ForEach(Names, n => TargetDataFile.Write(FileOf(n), TargetBuilder.BuildFromFile(Path.Combine(CardsDirectory, n + ".png"))));
    }

    public string CardsDirectory { get; }

    public string Directory { get; }

    public string FileOf(string name) => Path.Combine(Directory, name + TargetDataFile.Extension);

    public string PictureOf(string name) => Path.Combine(CardsDirectory, name + ".png");

    public void Dispose() => System.IO.Directory.Delete(Directory, true);
}
