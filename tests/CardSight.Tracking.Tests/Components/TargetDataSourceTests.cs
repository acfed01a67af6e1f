/*
 * Tests that a target with unusable data logs one error with the reason while another target on
 * the same tracker is still found. Each case writes the same set of good and bad files to a
 * temporary folder and points the streaming-assets environment variable at it. That variable
 * belongs to the whole process, so it is saved on construction and restored in Dispose.
 */
using CardSight.Engine;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests.Components;

[Collection(ComponentsCollectionDefinition.Name)]
public sealed class TargetDataSourceTests(ComponentTargets targets) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-etd-").FullName;
    private readonly string? previous = Environment.GetEnvironmentVariable(AssetFolders.StreamingAssetsVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AssetFolders.StreamingAssetsVariable, previous);
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("missing.etd", "cannot be read")]
    [InlineData("damaged.etd", "damaged")]
    [InlineData("foreign.etd", "is not a target data file")]
    [InlineData("../car.etd", "must stay inside the streaming-assets folder")]
    [InlineData("undecodable.etd", "does not decode")]
    public void A_target_whose_data_cannot_be_used_says_why_once_and_the_other_cards_are_still_found(string path, string reason)
    {
        var good = File.ReadAllBytes(targets.FileOf("car"));
        File.WriteAllBytes(Path.Combine(folder, "car.etd"), good);
        // The first half of a good file still starts like target data, so it must be reported as
        // damaged and not as a foreign file.
        File.WriteAllBytes(Path.Combine(folder, "damaged.etd"), good.AsSpan(0, good.Length / 2).ToArray());
        File.WriteAllText(Path.Combine(folder, "foreign.etd"), "hello");
        // A sound file (its checksum matches) whose picture is cut short after the PNG header.
        var car = TargetDataFile.Read(targets.FileOf("car"));
        var cut = new TargetData("undecodable", car.PhysicalWidth, car.ReferenceWidth, car.ReferenceHeight, car.ReferencePng[..200], car.Features);
        File.WriteAllBytes(Path.Combine(folder, "undecodable.etd"), TargetDataFile.ToBytes(cut));
        // Set before the targets get their relative paths, which are resolved against this folder.
        Environment.SetEnvironmentVariable(AssetFolders.StreamingAssetsVariable, folder);
        using var rig = new TrackingRig(targets);
        var bad = new SceneObject("bad").AddComponent<ImageTargetController>();
        // For "../car.etd" the expected reason is the folder rule and not a failed read, although
        // the test writes no file there.
        bad.SetTargetDataSource(path, TargetDataPathKind.StreamingAssets);
        bad.Tracker = rig.Tracker;
        var carTarget = new SceneObject("car").AddComponent<ImageTargetController>();
        carTarget.SetTargetDataSource("car.etd", TargetDataPathKind.StreamingAssets);
        carTarget.Tracker = rig.Tracker;

        rig.Until(() => carTarget.IsTracked, "finding the car next to a broken target");
        // Keeps stepping so that an error repeated on later frames would be caught by the Single
        // below.
        rig.For(0.2);

        var error = Assert.Single(rig.Capture.Of(LogLevel.Error));
        Assert.StartsWith($"Image target bad: target data '{path}' cannot be used: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.False(bad.IsTracked);
        Assert.Equal(string.Empty, bad.TargetName);
        Assert.Equal(Path.Combine(folder, "car.etd"), carTarget.ResolvedPath);
    }
}
