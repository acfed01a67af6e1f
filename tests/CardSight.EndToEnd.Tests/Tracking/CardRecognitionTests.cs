namespace CardSight.EndToEnd.Tests.Tracking;

public sealed class CardRecognitionTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-e2e-track-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void The_default_headless_run_recognises_a_card_on_the_simulated_desk_within_its_first_seconds()
    {
        var r = Cli.Run("--headless", "--frames", "150", "--data-dir", data);

        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.Contains("[info] Camera: simulated desk (seed 1), 480x640", r.Lines);
        var found = r.Lines.Where(l => l.StartsWith("[info] Trackable ", StringComparison.Ordinal) && l.EndsWith(" Found", StringComparison.Ordinal)).ToList();
        Assert.True(found.Count > 0, "no card was recognised in 5 s:\n" + r.Out);
        Assert.DoesNotContain(r.Lines, l => l.StartsWith("[error] Image target", StringComparison.Ordinal) || l.StartsWith("[error] Camera", StringComparison.Ordinal));
    }
}
