/*
 * Runs the build, rate and track tools in process on the fixture's cards and checks their exit
 * codes, messages and written files. Build results are read back through TargetDatabase, while
 * tracking output is parsed as one JSON object per line with the summary last. Tracking tests that
 * need target data get it from TargetsFolder, which writes the fixture's ready targets instead of
 * running a build. Files go under a temporary folder made for each test case and deleted by
 * Dispose.
 */
using System.Text.Json;
using CardSight.Tracking.Tools;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests;

[Collection(CardsCollectionDefinition.Name)]
public sealed class TrackToolTests(CardFixture cards) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("track-tool-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Writes one .etd file per name into the targets subfolder and returns its path. The local
    /// variable hides the field of the same name, hence this.dir. A name without a target in the
    /// fixture makes First throw.
    /// </summary>
    private string TargetsFolder(params string[] names)
    {
        var dir = Path.Combine(this.dir, "targets");
        Directory.CreateDirectory(dir);
        foreach (var n in names) TargetDataFile.Write(Path.Combine(dir, n + ".etd"), cards.Targets.First(t => t.Name == n));
        return dir;
    }

    [Fact]
    public void Build_writes_target_data_that_loads_and_reports_progress()
    {
        var output = new StringWriter();
        var progress = new StringWriter();
        var outDir = Path.Combine(dir, "out");

        var code = TargetsTool.Build([cards.Cards["lotus"], cards.Cards["underwater_ world"]], outDir, 0.063f, output, TextWriter.Null, progress, progressInPlace: false);

        Assert.Equal(0, code);
        // The bar is 30 characters wide, so one of two pictures done fills 15. The name beside it
        // is the second picture, the one still to come, not the one just finished.
        Assert.Contains("[###############...............] 1/2 underwater_ world", progress.ToString(), StringComparison.Ordinal);
        Assert.Contains("2/2 done", progress.ToString(), StringComparison.Ordinal);
        using var db = TargetDatabase.LoadDirectory(outDir);
        // Both sides are in ordinal order, so the test does not depend on the order in which the
        // files are loaded. The odd name with its space must come back unchanged.
        Assert.Equal(["lotus", "underwater_ world"], db.Names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Build_reports_a_bad_picture_and_still_builds_the_others()
    {
        var bad = Path.Combine(dir, "bad.png");
        File.WriteAllText(bad, "not a picture");
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = TargetsTool.Build([bad, cards.Cards["car"]], Path.Combine(dir, "out"), 0.063f, output, errors, TextWriter.Null, false);

        Assert.Equal(1, code);
        Assert.Contains($"error: picture '{bad}' is not a picture", errors.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("error:", output.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir, "out", "car.etd")));
    }

    [Fact]
    public void Build_refuses_two_pictures_that_would_be_the_same_target()
    {
        // A second folder is needed because both files must be called car.png. The copy holds the
        // robot's picture, so the clash can only come from the file name, and the kept data shows
        // which picture won.
        var other = Directory.CreateDirectory(Path.Combine(dir, "other")).FullName;
        var copy = Path.Combine(other, "car.png");
        File.Copy(cards.Cards["robot"], copy);
        var errors = new StringWriter();

        var code = TargetsTool.Build([cards.Cards["car"], copy], Path.Combine(dir, "out"), 0.063f, TextWriter.Null, errors, TextWriter.Null, false);

        Assert.Equal(1, code);
        Assert.Contains($"'{copy}' and '{cards.Cards["car"]}' would both be target 'car'", errors.ToString(), StringComparison.Ordinal);
        // The first picture's target data is the one kept.
        using var db = TargetDatabase.LoadDirectory(Path.Combine(dir, "out"));
        // Comparing bytes with the fixture's car target proves that the robot's picture did not
        // overwrite it. This relies on a build of the same picture giving the same bytes each
        // time.
        Assert.Equal(TargetDataFile.ToBytes(cards.Targets.First(t => t.Name == "car")), TargetDataFile.ToBytes(db[0]));
    }

    [Fact]
    public void Build_and_rate_name_the_pair_of_cards_too_alike_to_tell_apart()
    {
        // The two similar cards are kept apart in the list, at positions 0 and 2, so comparing
        // only neighbours would miss them.
        string[] pictures = [cards.Cards["box_boy"], cards.Cards["robot"], cards.Cards["box_girl"], cards.Cards["lotus"]];
        var rated = new StringWriter();
        var built = new StringWriter();

        // Cards that are too alike cause a warning, not a failure: both tools still return 0 and
        // print it to the normal output.
        Assert.Equal(0, TargetsTool.Rate(pictures, rated, TextWriter.Null));
        Assert.Equal(0, TargetsTool.Build(pictures, Path.Combine(dir, "out"), 0.063f, built, TextWriter.Null, TextWriter.Null, false));

        foreach (var output in new[] { rated.ToString(), built.ToString() })
        {
            // Exactly one line may be a warning, so this also fails if the robot or the lotus is
            // wrongly paired with another card.
            var warning = Assert.Single(output.Split('\n'), l => l.StartsWith("warning:", StringComparison.Ordinal));
            Assert.StartsWith("warning: 'box_boy' and 'box_girl' are too alike to tell apart at 120 pixels wide", warning, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Rate_prints_score_and_reasons()
    {
        var output = new StringWriter();
        Assert.Equal(0, TargetsTool.Rate([cards.Cards["portal"]], output, TextWriter.Null));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^portal: \d+/100", lines[0]);
        // The four lines after the score are cut at their colon, which fixes the reasons' names,
        // indent and order but leaves their values free.
        Assert.Equal(["  features", "  spread", "  repetition", "  contrast"], lines[1..5].Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
    }

    [Fact]
    public void Track_on_the_simulated_desk_prints_events_poses_and_a_summary_as_json_lines()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var targets = TargetsFolder([.. cards.Cards.Keys]);

        var code = TrackTool.Run(new TrackOptions { Camera = "sim:3", TargetsDirectory = targets, CardsDirectory = cards.CardsDirectory, Frames = 20 }, output, error);

        Assert.Equal(0, code);
        // Parsing every line makes the test fail on any stray text that is not JSON. The documents
        // are left undisposed because the elements kept in the list read from them.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Asking with TryGetProperty lets the search pass over lines without an event, where
        // GetProperty would throw.
        var found = lines.First(l => l.TryGetProperty("event", out var e) && e.GetString() == "found");
        Assert.Equal(4, found.GetProperty("corners").GetArrayLength());
        Assert.Contains(found.GetProperty("target").GetString(), cards.Cards.Keys);
        Assert.True(found.GetProperty("ms").GetDouble() > 0);
        Assert.Contains(lines, l => l.TryGetProperty("event", out var e) && e.GetString() == "pose");
        var summary = lines[^1].GetProperty("summary");
        Assert.Equal(20, summary.GetProperty("frames").GetInt32());
        Assert.True(summary.GetProperty("detection").GetProperty("p99_ms").GetDouble() >= summary.GetProperty("detection").GetProperty("mean_ms").GetDouble());
    }

    [Fact]
    public void Track_on_a_still_picture_runs_once()
    {
        // The camera path ignores its argument, so the view is fixed, and the seed keeps the
        // rendered still the same on each run.
        using var desk = new SimulatedDesk([new SimulatedCard("rocket", cards.Picture("rocket"), new CardPlacement(System.Numerics.Vector2.Zero))], new SimulatedDeskOptions { Seed = 8, CameraPath = _ => new DeskCamera(System.Numerics.Vector2.Zero, 220, 25) });
        var frame = desk.Read();
        var picture = Path.Combine(dir, "still.png");
        // The frame holds its bytes as RGB but ImWrite expects BGR; without the swap the saved
        // still would have red and blue exchanged.
        using (var rgb = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Rgb))
        using (var bgr = rgb.CvtColor(ColorConversionCodes.RGB2BGR))
            Cv2.ImWrite(picture, bgr);
        var output = new StringWriter();

        var code = TrackTool.Run(new TrackOptions { Image = picture, TargetsDirectory = TargetsFolder("rocket", "robot") }, output, TextWriter.Null);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The raw text is compared here, so the order of the properties counts as well as their
        // values. The found event must come before the pose of the same frame.
        Assert.StartsWith("{\"frame\":0,\"event\":\"found\",\"target\":\"rocket\",\"corners\":[[", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("{\"frame\":0,\"event\":\"pose\",\"target\":\"rocket\"", lines[1], StringComparison.Ordinal);
        // No frame count is passed, yet the summary must report one frame: a still is processed
        // once and the run ends.
        Assert.Equal(1, JsonDocument.Parse(lines[^1]).RootElement.GetProperty("summary").GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData("no-such-folder", "sim", "target folder")]
    [InlineData(null, "webcam:63", "no webcam 63")]
    public void Track_with_missing_targets_or_camera_fails_with_the_reason(string? targets, string camera, string expected)
    {
        var error = new StringWriter();
        // A null folder means a valid one holding the car, so that run gets past its targets and
        // fails on the camera. The other case pairs a missing folder with the simulated camera, so
        // each run has one cause of failure. Both return 1.
        var code = TrackTool.Run(new TrackOptions { Camera = camera, TargetsDirectory = targets == null ? TargetsFolder("car") : Path.Combine(dir, targets), CardsDirectory = cards.CardsDirectory, Frames = 1 }, TextWriter.Null, error);
        Assert.Equal(1, code);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
    }
}
