/*
 * Feeds the target builder, the rater and the tracker broken pictures and out-of-range arguments,
 * and checks the exit code together with the single line written to the error writer. A picture
 * that cannot be used gives exit code 1, while a refused width, output path or field of view gives
 * 2. MakePicture turns a kind from BadPictures into a path, and the tests pass that path to the
 * tools and look for it or for the expected words in the error line. What the tests write goes
 * under one temporary folder, which Dispose removes with everything in it.
 */
using System.Buffers.Binary;
using CardSight.Tracking.Tools;

namespace CardSight.Tracking.Tests;

/// <summary>The tools given pictures and arguments that once threw: each gives one line, a batch goes on.</summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class HostileToolInputTests(CardFixture cards) : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own folder and
    /// files such as out/car.etd cannot carry over from one case to another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tools-hostile-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The first value is also the key of the switch in MakePicture, so a new row needs a case
    /// there or the test ends in its ArgumentException.
    /// </summary>
    public static TheoryData<string, string> BadPictures => new()
    {
        // the picture, the words its error line must hold
        { "empty", "is empty" },
        { "huge header", "100000x100000" },
        { "endless device", "is not a picture" },
        { "text", "is not a picture" },
        { "cut short", "does not decode" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void Build_and_rate_report_a_bad_picture_in_one_line_and_go_on_with_the_next(string kind, string words)
    {
        var bad = MakePicture(kind);
        var output = new StringWriter();
        var errors = new StringWriter();
        var outDir = Path.Combine(dir, "out");

        // The bad picture comes first on purpose: car.etd can only appear if the batch went on
        // after the failure.
        var code = TargetsTool.Build([bad, cards.Cards["car"]], outDir, 0.063f, output, errors, TextWriter.Null, false);

        // One failed picture makes the whole run return 1, even though the other was built.
        Assert.Equal(1, code);
        // Splitting drops the empty piece after the final newline, so Assert.Single fails both on
        // silence and on a second line, such as a stack trace.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error:", line, StringComparison.Ordinal);
        Assert.DoesNotContain("error:", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(bad, line, StringComparison.Ordinal);
        Assert.Contains(words, line, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(outDir, "car.etd")), "the good picture after the bad one is built");

        var rated = new StringWriter();
        var rateErrors = new StringWriter();
        // Rate gets the same pair and must behave alike: code 1, one error line, and still a score
        // line for the car.
        Assert.Equal(1, TargetsTool.Rate([bad, cards.Cards["car"]], rated, rateErrors));
        Assert.Contains(words, Assert.Single(rateErrors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Contains("car: ", rated.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, "printed width")]
    [InlineData(float.NaN, "printed width")]
    [InlineData(-0.06f, "printed width")]
    [InlineData(11f, "printed width")]
    public void Build_refuses_a_width_that_is_no_card_width_as_bad_input(float width, string words)
    {
        var errors = new StringWriter();
        var outDir = Path.Combine(dir, "out");
        Assert.Equal(2, TargetsTool.Build([cards.Cards["car"]], outDir, width, TextWriter.Null, errors, TextWriter.Null, false));
        Assert.Contains(words, Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The width has to be refused before the output folder is made, so a rejected call leaves
        // nothing on disk.
        Assert.False(Directory.Exists(outDir));
    }

    [Fact]
    public void Build_into_an_output_that_is_a_file_is_bad_input_in_one_line()
    {
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var errors = new StringWriter();
        Assert.Equal(2, TargetsTool.Build([cards.Cards["car"]], file, 0.063f, TextWriter.Null, errors, TextWriter.Null, false));
        Assert.Contains(file, Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The file standing where the folder should go must keep its content.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-90)]
    [InlineData(1e308)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(180)]
    public void Track_refuses_a_field_of_view_no_lens_has_as_bad_input(double fov)
    {
        var error = new StringWriter();
        var code = TrackTool.Run(new TrackOptions { Camera = "sim", CardsDirectory = cards.CardsDirectory, Frames = 1, FieldOfViewDegrees = fov }, TextWriter.Null, error);
        Assert.Equal(2, code);
        Assert.Contains("--fov", Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void Track_on_a_still_that_is_no_picture_fails_in_one_line()
    {
        var error = new StringWriter();
        var bad = MakePicture("huge header");
        var targets = Path.Combine(dir, "targets");
        // A valid target is put in place so that the picture is the only thing wrong with the run;
        // an empty target folder could fail for another reason. The code is 1, as for bad pictures
        // in Build.
        Directory.CreateDirectory(targets);
        CardSight.Tracking.Vision.TargetDataFile.Write(Path.Combine(targets, "car.etd"), cards.Targets.First(t => t.Name == "car"));
        Assert.Equal(1, TrackTool.Run(new TrackOptions { Image = bad, TargetsDirectory = targets }, TextWriter.Null, error));
        Assert.Contains(bad, Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns a path whose content fits the kind. Spaces in the kind become underscores, so "cut
    /// short" is written to cut_short.png, and the .png ending is kept even where the content is no
    /// PNG.
    /// </summary>
    private string MakePicture(string kind)
    {
        var path = Path.Combine(dir, kind.Replace(' ', '_') + ".png");
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "huge header":
                // A PNG signature and a header chunk claiming 100000x100000 pixels, then nothing.
                var png = new byte[33];
                new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
                // Chunk layout: the 8-byte signature, 4 bytes of length, 4 of type, 13 of header
                // data and 4 of checksum make the 33 bytes. The length field counts only the 13
                // data bytes, and PNG stores numbers big-endian.
                BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
                "IHDR"u8.CopyTo(png.AsSpan(12));
                BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100000);
                BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100000);
                png[24] = 8;
                png[25] = 0;
                File.WriteAllBytes(path, png);
                break;
            case "endless device":
                // Reading this device never reaches an end, so a tool that reads the whole file
                // first would not return. Nothing is written to the path built above.
                return "/dev/zero";
            case "text":
                File.WriteAllText(path, "not a picture");
                break;
            case "cut short":
                var whole = File.ReadAllBytes(cards.Cards["robot"]);
                // Keeps the first third of a real picture, so the file starts as a proper image
                // but its pixel data stops early.
                File.WriteAllBytes(path, whole[..(whole.Length / 3)]);
                break;
            default:
                throw new ArgumentException(kind);
        }
        return path;
    }
}
