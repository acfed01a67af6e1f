/*
 * Drives the `cards` commands in child processes against a temporary root that holds the data
 * folder, the pictures folder and the source pictures. The constructor must save the settings
 * before any command runs, since the commands read them from the data folder. Tests then check the
 * printed lines, the stored target file and the printed card files, and one test feeds a printed
 * card back to the simulated desk. The refusal cases compare a listing of files taken before and
 * after the command.
 */
using System.Buffers.Binary;
using CardSight.Engine;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.EndToEnd.Tests.UserCards;

/// <summary>`cards add|list|remove` as a user runs them: one card made, every kind of bad input refused with nothing written.</summary>
public sealed class CardsCommandTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("cardsight-cards-").FullName;

    /// <summary>
    /// Unlocks robot and koi_fish but not car, which the "not unlocked" refusal relies on. The two
    /// pictures come from different seeds so that one can be added after the other without being
    /// refused as too similar.
    /// </summary>
    public CardsCommandTests()
    {
        Directory.CreateDirectory(Data);
        var settings = new SettingsStore(Data);
        settings.SetInt("robot_open", 1);
        settings.SetInt("koi_fish_open", 1);
        // A returning user: on a first run the intro pauses scanning until its help has been read.
        settings.SetInt("Help_6", 1);
        Assert.True(settings.TrySave(out var error), error);
        using (var good = SimulatedDesk.DistractorPicture(4242, 900, 1200)) Cv2.ImWrite(Good, good);
        using (var other = SimulatedDesk.DistractorPicture(777, 800, 1100)) Cv2.ImWrite(Other, other);
    }

    private string Data => Path.Combine(root, "data");

    private string Pictures => Path.Combine(root, "pictures");

    private string Good => Path.Combine(root, "good.png");

    private string Other => Path.Combine(root, "other.jpg");

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Appends the data folder to each command and points XDG_PICTURES_DIR into the temporary root,
    /// so printed cards land there and not among the pictures of whoever runs the tests.
    /// </summary>
    private Cli.Result Cards(params string[] args)
    {
        var start = Cli.StartInfo(["cards", .. args, "--data-dir", Data]);
        start.Environment["XDG_PICTURES_DIR"] = Pictures;
        return Cli.Run(start, TimeSpan.FromMinutes(2));
    }

    [Fact]
    public void A_card_is_made_listed_printed_and_removed_leaving_its_printed_files()
    {
        // The spaces around the name must be trimmed: the listing below shows it without them.
        var add = Cards("add", Good, "--name", "  My dragon  ", "--content", "robot");
        Assert.True(add.ExitCode == 0, add.Err + add.Out);
        Assert.Equal(["7001\tMy dragon\trobot"], Cards("list").Lines);

        var target = TargetDataFile.Read(Path.Combine(Data, "user-cards", "7001.etd"));
        // The target is named by number and content, and the user's own name for the card stays
        // out of it.
        Assert.Equal("7001_robot", target.Name);
        Assert.Equal(0.063f, target.PhysicalWidth, 4);
        // No file of the store carries the user's text.
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(Data, "user-cards")), f => f.Contains("dragon", StringComparison.OrdinalIgnoreCase));

        var png = Path.Combine(Pictures, "CardSight", "card-7001.png");
        var pdf = Path.Combine(Pictures, "CardSight", "card-7001.pdf");
        // At the width of 63 mm checked above, 744 pixels come to about 300 per inch; at that
        // density 1039 pixels are about 88 mm.
        using (var printed = Cv2.ImRead(png)) Assert.Equal((744, 1039), (printed.Width, printed.Height));
        Assert.StartsWith("%PDF-", File.ReadAllText(pdf)[..8], StringComparison.Ordinal);

        var second = Cards("add", Other, "--name", "Fish", "--content", "koi_fish");
        Assert.True(second.ExitCode == 0, second.Err + second.Out);
        Assert.Equal(["7001\tMy dragon\trobot", "7002\tFish\tkoi_fish"], Cards("list").Lines);

        // The name is given in lower case although the card was added as "My dragon", so removal
        // has to ignore case.
        var remove = Cards("remove", "my dragon");
        Assert.True(remove.ExitCode == 0, remove.Err + remove.Out);
        // The remaining card keeps its number 7002; removal does not renumber.
        Assert.Equal(["7002\tFish\tkoi_fish"], Cards("list").Lines);
        Assert.False(File.Exists(Path.Combine(Data, "user-cards", "7001.etd")));
        // Removal deletes the stored target but leaves the PNG and PDF, which belong to the user
        // once printed.
        Assert.True(File.Exists(png) && File.Exists(pdf));

        var again = Cards("remove", "my dragon");
        Assert.Equal(2, again.ExitCode);
        Assert.Contains("no card named", again.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void The_printed_card_on_the_simulated_desk_is_found_as_its_number_and_content_in_the_next_run()
    {
        // This must finish before the headless run starts, because that run loads the card from
        // the same data folder and films the PNG made here.
        Assert.Equal(0, Cards("add", Good, "--name", "Desk card", "--content", "robot").ExitCode);
        // The desk films the printed PNG exactly as it would lie on a real desk, alone.
        var desk = Path.Combine(root, "desk");
        Directory.CreateDirectory(desk);
        // The copy is named 7001_robot, the same name as the stored target.
        File.Copy(Path.Combine(Pictures, "CardSight", "card-7001.png"), Path.Combine(desk, "7001_robot.png"));

        var start = Cli.StartInfo("--headless", "--frames", "150", "--data-dir", Data);
        // CARDSIGHT_CARDS replaces the set of cards on the desk with this folder, so no other card
        // can account for a find.
        start.Environment["CARDSIGHT_CARDS"] = desk;
        var run = Cli.Run(start, TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, run.Err + run.Out);
        Assert.Contains("[info] Trackable 7001_robot Found", run.Lines);
        // The user's own name for the card must not reach the log.
        Assert.DoesNotContain(run.Lines, l => l.Contains("Desk card", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[error] Image target", StringComparison.Ordinal) || l.StartsWith("[error] User cards", StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string, string> Refusals => new()
    {
        // picture (a name of a file made below), name, content, what the one line says
        { "tiny", "Tiny", "robot", "at least 300 pixels" },
        { "huge", "Huge", "robot", "megapixel" },
        { "text", "Text", "robot", "not a picture" },
        { "plain", "Plain", "robot", "too little detail" },
        { "box_girl", "Copy", "robot", "too much like Box Girl" },
        { "good", "", "robot", "needs a name" },
        { "good", "   ", "robot", "needs a name" },
        { "good", new string('x', 41), "robot", "at most 40" },
        { "good", "secret_find", "robot", "_find" },
        { "good", "bell\u0007", "robot", "printable" },
        { "good", "Right\u202Eleft", "robot", "printable" },
        { "good", "Duplicate", "robot", "already a card named" },
        { "other", "Twin", "robot", "too much like your card \"duplicate\"" },
        { "good", "Locked", "car", "not unlocked" },
        { "good", "Unknown", "dragon", "is not a content" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_input_is_refused_in_one_line_with_exit_code_2_and_nothing_written(string picture, string name, string content, string reason)
    {
        // These two rows need a card to clash with. "Duplicate" brings a different picture but a
        // name that differs only in case; "Twin" brings a new name but the same picture.
        if (name is "Duplicate" or "Twin") Assert.Equal(0, Cards("add", Other, "--name", "duplicate", "--content", "robot").ExitCode);
        // Taken after the card above is added, so only what the refused command writes would show
        // as a difference.
        var before = Snapshot();

        // PicturePath may create its file only now, but it lies directly in the root, outside the
        // two folders the snapshot covers.
        var r = Cards("add", PicturePath(picture), "--name", name, "--content", content);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.Err}{r.Out}");
        // Single fails on an empty error output as well as on a second line, such as a stack
        // trace.
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Returns the path for a picture kind and creates the file for the bad kinds. A kind without a
    /// case gives a path to a file that does not exist.
    /// </summary>
    private string PicturePath(string kind)
    {
        var path = Path.Combine(root, kind + ".png");
        switch (kind)
        {
            case "good":
                return Good;
            case "other":
                return Other;
            case "box_girl":
                return Path.Combine(RepositoryRoot(), "assets", "Cards", "box_girl.png");
            case "tiny":
                // Both sides, 200 and 280, are below the required 300 pixels.
                using (var p = SimulatedDesk.DistractorPicture(5, 200, 280)) Cv2.ImWrite(path, p);
                break;
            case "plain":
                // Large enough to pass the size check but a single colour, so only the detail
                // check can refuse it.
                using (var p = new Mat(1000, 800, MatType.CV_8UC3, new Scalar(200, 180, 160))) Cv2.ImWrite(path, p);
                break;
            case "text":
                File.WriteAllText(path, "not a picture at all, only words");
                break;
            case "huge":
                // A header that claims 20 000 × 20 000 pixels: refused from the header, never decoded.
                var png = new byte[64];
                ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
                signature.CopyTo(png);
                // A PNG chunk starts with its data length, and IHDR holds 13 bytes: width at
                // offset 16, height at 20, then bit depth and colour type. The rest of the 64
                // bytes stays zero, so there is no image data to decode.
                BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
                "IHDR"u8.CopyTo(png.AsSpan(12));
                // 20 000 × 20 000 is 400 megapixels.
                BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 20_000);
                BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 20_000);
                png[24] = 8;
                png[25] = 2;
                File.WriteAllBytes(path, png);
                break;
        }
        return path;
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds CardSight.slnx. At the top of the drive
    /// Parent is null, which ends the loop and becomes the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Every file under the data and pictures folders with its size.</summary>
    private List<string> Snapshot() =>
        [.. new[] { Data, Pictures }.Where(Directory.Exists)
            .SelectMany(d => Directory.GetFiles(d, "*", SearchOption.AllDirectories))
            .Select(f => f + ":" + new FileInfo(f).Length)
            .Order(StringComparer.Ordinal)];
}
