/*
 * Runs the command line program with bad values and checks the exit code, the error line and what
 * still gets done. The theory takes its rows from BadArguments, puts the paths of files it has
 * just written in place of the placeholders and hands the words to Cli.Run. The other test fills
 * an event outbox, spoils one row through plain SQL and then lists it with the program. xUnit
 * creates an instance per case, so each case has its own temporary folder, which Dispose deletes.
 */
using Microsoft.Data.Sqlite;

namespace CardSight.EndToEnd.Tests;

/// <summary>Bad values given to the tool commands: one line naming what was wrong, the right exit code, no trace.</summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("cardsight-hostile-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static string Car
    {
        get
        {
            // Climbs from the test binaries to the folder holding CardSight.slnx, so the binaries
            // must lie somewhere below it.
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "CardSight.slnx"))) root = root.Parent;
            return Path.Combine(root!.FullName, "assets", "Cards", "car.png");
        }
    }

    /// <summary>
    /// Rows expecting 2 have an unusable option value; rows expecting 1 have one bad picture beside
    /// a good one. 1e39 is a finite double but lies beyond the float range, which ends near 3.4e38.
    /// </summary>
    public static TheoryData<string, int, string> BadArguments => new()
    {
        // arguments ({dir}: a fresh folder, {car}: a good card picture), exit code, words of the error line
        { "targets build --width 1e39 {car} -o {dir}/out", 2, "printed width" },
        { "targets build --width NaN {car} -o {dir}/out", 2, "printed width" },
        { "targets build {car} -o {dir}/file", 2, "cannot be used" },
        { "targets build {dir}/empty.png {car} -o {dir}/out", 1, "is empty" },
        { "targets build {dir}/huge.png {car} -o {dir}/out", 1, "megapixel limit" },
        { "targets rate /dev/zero {car}", 1, "is not a picture" },
        { "track --fov 0 --frames 1", 2, "--fov" },
        { "track --fov -90 --frames 1", 2, "--fov" },
        { "track --fov 1e308 --frames 1", 2, "--fov" },
        { "track --fov NaN --frames 1", 2, "--fov" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_or_picture_gives_one_error_line_and_its_exit_code(string arguments, int exitCode, string words)
    {
        // A plain file standing where the -o option needs a folder.
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        File.WriteAllBytes(Path.Combine(dir, "empty.png"), []);
        File.WriteAllBytes(Path.Combine(dir, "huge.png"), HugePngHeader());
        // The split at blanks comes after the replacement, so neither path may contain a space.
        var args = arguments.Replace("{dir}", dir, StringComparison.Ordinal).Replace("{car}", Car, StringComparison.Ordinal).Split(' ');

        var r = Cli.Run(args);

        Assert.True(r.ExitCode == exitCode, $"exit {r.ExitCode}: {r.Err}{r.Out}");
        var all = (r.Err + r.Out).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Both streams are searched together, so a message repeated on the output fails here too.
        Assert.Single(all, l => l.Contains(words, StringComparison.Ordinal));
        // Errors go to the error stream, so that a pipe of the output reads only results.
        Assert.Contains(words, r.Err, StringComparison.Ordinal);
        // Stack trace lines are indented; the trimming above lets them match "at " at their start.
        Assert.DoesNotContain(all, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        // A batch goes on after a bad picture.
        if (exitCode == 1 && arguments.StartsWith("targets build", StringComparison.Ordinal))
            Assert.True(File.Exists(Path.Combine(dir, "out", "car.etd")));
        if (arguments.StartsWith("targets rate", StringComparison.Ordinal))
            Assert.Contains(all, l => l.StartsWith("car: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_outbox_listing_skips_a_row_that_cannot_be_read_with_one_line_and_prints_the_rest()
    {
        var data = Path.Combine(dir, "data");
        var state = Path.Combine(data, "state");
        Directory.CreateDirectory(state);
        using (var outbox = CardSight.Analytics.AnalyticsOutbox.Open(state))
        {
            outbox.Append("first", []);
            outbox.Append("second", []);
            outbox.Append("third", []);
        }
        // The outbox is closed by now, and without pooling this connection releases the file on
        // disposal, before the program opens it.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(state, CardSight.Analytics.AnalyticsOutbox.FileName), Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE events SET id = 'broken' WHERE name = 'second'";
            command.ExecuteNonQuery();
        }

        var r = Cli.Run("analytics", "list", "--data-dir", data);

        Assert.Equal(1, r.ExitCode);
        // The error stream must hold exactly one line, and that line quotes the bad id.
        Assert.Contains("\"broken\"", Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The first tab-separated field is the event name; the order of appending must survive the
        // skipped row.
        Assert.Equal(["first", "third"], r.Lines.Select(l => l.Split('\t')[0]));
    }

    /// <summary>
    /// Only the start of a PNG: 8 bytes of signature, 4 of length, 4 of type, 13 of header data and
    /// 4 of checksum make 33. It claims 100000 × 100000 pixels, or 10000 megapixels, without
    /// holding any.
    /// </summary>
    private static byte[] HugePngHeader()
    {
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100000);
        png[24] = 8;
        return png;
    }
}
