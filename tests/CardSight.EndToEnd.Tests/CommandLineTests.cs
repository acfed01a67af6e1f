/*
 * Runs the executable once per row of a table and compares exit code and stderr with what the row
 * expects. Rows write DATA where the path of the test's temporary folder belongs, and the test
 * puts the real path into both the arguments and the expected text. It then adds a data folder
 * where the command takes one, runs the command through Cli and checks the error lines in order.
 */
namespace CardSight.EndToEnd.Tests;

/// <summary>
/// What the command line answers to each kind of input: the exit code (0 done, 1 a request that could
/// not be honoured, 2 bad input) and the first line on stderr, the command line's own error channel.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-cli-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// Each row holds the arguments, the exit code and the start of the first stderr line. An empty
    /// text means that stderr must stay empty.
    /// </summary>
    public static TheoryData<string[], int, string> Cases => new()
    {
        { ["--headless", "--frames", "2"], 0, "" },
        { ["--frames", "abc"], 2, "--frames: \"abc\" is not a whole number" },
        { ["--frames", "-1"], 2, "--frames: \"-1\" must be 0 or more" },
        { ["--frames"], 2, "Required argument missing for option: '--frames'" },
        { ["--bogus"], 2, "unknown option \"--bogus\"" },
        { ["--headless", "stray"], 2, "unexpected argument \"stray\"" },
        { ["--script", "DATA/no-such-script.txt"], 2, "script DATA/no-such-script.txt could not be read" },
        { ["--data-dir", "DATA/file/below-a-file", "--frames", "1"], 2, "--data-dir: cannot use the data folder DATA/file/below-a-file" },
        { ["track", "--frames", "0"], 2, "--frames: \"0\" must be 1 or more" },
        { ["prefs", "set", "k"], 2, "Required argument missing for command: 'set'" },
        { ["--headless", "--frames", "3", "--camera", "nonsense"], 1, "--camera nonsense: unknown camera 'nonsense'" },
        { ["--headless", "--frames", "3", "--camera", "file:DATA/no-clip.mp4"], 1, "--camera file:DATA/no-clip.mp4: video file 'DATA/no-clip.mp4' does not exist" },
        { ["--headless", "--frames", "3", "--camera", "sim:seven"], 1, "--camera sim:seven: camera 'sim:seven': 'seven' is not a number" },
        { ["--headless", "--frames", "3", "--open", "Prefabs/Nope"], 1, "--open Prefabs/Nope: no template at this resource path" },
        { ["prefs", "get", "NoSuchKey"], 1, "no stored value under \"NoSuchKey\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_input_gets_its_exit_code_and_its_error_first_on_stderr(string[] args, int exitCode, string firstErrorLine)
    {
        // With a plain file at this path, DATA/file/below-a-file can never be made as a folder,
        // which is what the --data-dir row relies on.
        File.WriteAllText(Path.Combine(data, "file"), "a file, not a folder");
        // The data folder goes in front of top-level options so that a row such as a bare --frames
        // still ends without its value. For prefs it goes at the end, because the subcommand must
        // stay first.
        var withData = args.Select(a => a.Replace("DATA", data, StringComparison.Ordinal)).ToList();
        // Never the user's own data folder; the subcommand that has none takes none.
        if (args[0] == "prefs") withData.AddRange(["--data-dir", data]);
        else if (args[0] != "track" && !withData.Contains("--data-dir")) withData.InsertRange(0, ["--data-dir", data]);

        var r = Cli.Run([.. withData]);

        var err = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var expected = firstErrorLine.Replace("DATA", data, StringComparison.Ordinal);
        Assert.True(r.ExitCode == exitCode, $"exit {r.ExitCode}, expected {exitCode}:\n{r.Err}");
        if (expected.Length == 0)
        {
            Assert.Empty(err);
            return;
        }
        Assert.NotEmpty(err);
        // Only the start is compared, since a message may go on; the camera errors, for example,
        // end in a hint that is checked further down.
        Assert.StartsWith(expected, err[0], StringComparison.Ordinal);
        // A line each: a bad command line shows a short usage after its one error, never the whole help.
        if (exitCode == 2 && !expected.StartsWith("script", StringComparison.Ordinal) && !expected.StartsWith("--data-dir", StringComparison.Ordinal))
        {
            Assert.StartsWith("usage: cardsight", err[1], StringComparison.Ordinal);
            // Four lines leave room for the error, the usage line and two more.
            Assert.True(err.Length <= 4, r.Err);
        }
        if (args.Contains("--camera")) Assert.EndsWith("; --camera sim shows the simulated desk", err[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", r.Err, StringComparison.Ordinal);
    }
}
