/*
 * Runs the app for three frames with --dump-scene and checks the clean exit, a few expected nodes
 * and log lines in the output, and the settings file that must exist afterwards.
 */
namespace CardSight.EndToEnd.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-e2e-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void A_short_headless_run_exits_cleanly_and_prints_the_scene_tree()
    {
        var r = Cli.Run("--headless", "--frames", "3", "--data-dir", data, "--dump-scene");
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.Contains(r.Lines, l => l.StartsWith("MainContextView [", StringComparison.Ordinal) && l.Contains("MainContextView]", StringComparison.Ordinal));
        Assert.Contains(r.Lines, l => l.StartsWith("CoroutineWorker [", StringComparison.Ordinal));
        // Searches the raw text because Lines trims; the two leading spaces show that the node
        // sits below a parent.
        Assert.Contains("  AlSources [", r.Out, StringComparison.Ordinal);
        Assert.Contains("[info] InstantiateResoursePrefabCommand End", r.Lines);
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the settings store is saved at quit");
    }
}
