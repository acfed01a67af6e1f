/*
 * Runs the program as a child command in headless mode and judges it only by its exit code and
 * printed lines. Each test first writes preferences with `prefs set`, then starts the run with the
 * same --data-dir, because that folder is what carries the settings from one command to the next.
 * The folder is created per test instance and deleted in Dispose.
 */
namespace CardSight.EndToEnd.Tests.Tracking;

public sealed class CardRecognitionTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-e2e-track-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void The_default_headless_run_recognises_a_card_on_the_simulated_desk_within_its_first_seconds()
    {
        // A returning user: on a first run the intro pauses scanning until its help has been read.
        Assert.Equal(0, Cli.Run("prefs", "set", "Help_6", "1", "--type", "int", "--data-dir", data).ExitCode);
        // 150 frames are the 5 s named in the failure message below, so 30 frames count as one
        // second.
        var r = Cli.Run("--headless", "--frames", "150", "--data-dir", data);

        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.Contains("[info] Camera: simulated desk (seed 1), 480x640", r.Lines);
        var found = r.Lines.Where(l => l.StartsWith("[info] Trackable ", StringComparison.Ordinal) && l.EndsWith(" Found", StringComparison.Ordinal)).ToList();
        Assert.True(found.Count > 0, "no card was recognised in 5 s:\n" + r.Out);
        Assert.DoesNotContain(r.Lines, l => l.StartsWith("[error] Image target", StringComparison.Ordinal) || l.StartsWith("[error] Camera", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stored_camera_choice_is_used_a_gone_one_shows_the_desk_and_the_command_line_overrides_it()
    {
        // A returning user: on a first run the intro pauses scanning until its help has been read.
        Assert.Equal(0, Cli.Run("prefs", "set", "Help_6", "1", "--type", "int", "--data-dir", data).ExitCode);
        // This path is never created, so the stored camera cannot be opened.
        var gone = "file:" + Path.Combine(data, "unplugged.mkv");
        Assert.Equal(0, Cli.Run("prefs", "set", "camera_source", gone, "--data-dir", data).ExitCode);

        var stored = Cli.Run("--headless", "--frames", "150", "--data-dir", data);
        // A camera that cannot be opened is logged as an error but must not fail the run.
        Assert.True(stored.ExitCode == 0, stored.Err + stored.Out);
        Assert.Contains(stored.Lines, l => l.StartsWith("[error] Camera 'file:", StringComparison.Ordinal) && l.Contains("unplugged.mkv", StringComparison.Ordinal));
        Assert.Contains(stored.Lines, l => l.StartsWith("[info] Trackable ", StringComparison.Ordinal) && l.EndsWith(" Found", StringComparison.Ordinal));

        // Five frames are enough here, since only the absence of the stored source is checked, not
        // recognition.
        var overridden = Cli.Run("--headless", "--frames", "5", "--data-dir", data, "--camera", "sim");
        Assert.True(overridden.ExitCode == 0, overridden.Err + overridden.Out);
        Assert.DoesNotContain(overridden.Lines, l => l.Contains("unplugged.mkv", StringComparison.Ordinal));
    }
}
