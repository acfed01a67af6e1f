/*
 * Checks the gate in front of event logging: a client is built from options, its readiness check
 * runs, and an Available answer is what lets LogEvent and LogScreenView through. Each test stops
 * at a different point of that path: refused in the constructor, not yet checked, checked and
 * failed, checked and passed. Every test has its own TempFolder, so no outbox is shared between
 * them.
 */
namespace CardSight.Analytics.Tests;

public sealed class AnalyticsClientTests
{
    [Fact]
    public void Readiness_answers_available_on_a_pool_thread_other_than_the_callers()
    {
        using var folder = new TempFolder();
        using var client = new AnalyticsClient(new AnalyticsOptions(folder.Sub("state")));
        var caller = Environment.CurrentManagedThreadId;
        using var answered = new ManualResetEventSlim();
        int answerThread = 0;
        bool onPool = false;
        AnalyticsStatus? status = null;

        var check = client.CheckAndFixDependenciesAsync();
        // Set has to come last: the waiting test thread reads the three variables as soon as the
        // event is signalled.
        check.ContinueWith(t =>
        {
            status = t.Result;
            answerThread = Environment.CurrentManagedThreadId;
            onPool = Thread.CurrentThread.IsThreadPoolThread;
            answered.Set();
        }, TaskScheduler.Default);

        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(AnalyticsStatus.Available, status);
        Assert.NotEqual(caller, answerThread);
        Assert.True(onPool);
        // Asking again hands back the same task, so repeated calls share one answer instead of
        // starting another check.
        Assert.Same(check, client.CheckAndFixDependenciesAsync());
        Assert.True(client.IsAvailable);
    }

    [Fact]
    public async Task Readiness_fails_when_the_outbox_folder_cannot_be_made_and_logging_is_refused()
    {
        using var folder = new TempFolder();
        var file = folder.Sub("a-file");
        File.WriteAllText(file, "");
        // A folder below a plain file cannot exist, whatever the user's rights (tests may run as root).
        var impossible = Path.Combine(file, "state");
        var lines = new List<string>();
        using var client = new AnalyticsClient(new AnalyticsOptions(impossible) { Diagnostics = lines.Add });

        // The failure arrives as a status, not as an exception, and the folder's path goes to the
        // diagnostics line.
        var status = await client.CheckAndFixDependenciesAsync();

        Assert.Equal(AnalyticsStatus.UnavailableOutbox, status);
        Assert.Contains(lines, l => l.Contains(impossible, StringComparison.Ordinal));
        Assert.False(client.IsAvailable);
        Assert.Throws<InvalidOperationException>(() => client.LogEvent("lost"));
    }

    [Fact]
    public void Logging_before_the_readiness_check_answered_is_refused()
    {
        using var folder = new TempFolder();
        using var client = new AnalyticsClient(new AnalyticsOptions(folder.Path));

        Assert.Throws<InvalidOperationException>(() => client.LogEvent("too_early"));
        Assert.Throws<InvalidOperationException>(() => client.LogScreenView("MainMenu", "MainMenu"));
    }

    [Theory]
    [InlineData("http://collector.example/v1/events")]
    [InlineData("ftp://127.0.0.1/events")]
    public void An_endpoint_that_would_send_events_in_the_clear_is_refused(string endpoint)
    {
        using var folder = new TempFolder();
        // Options take both addresses; the refusal comes from the client's constructor. The ftp
        // row shows that a loopback host does not excuse a scheme other than http or https.
        var options = new AnalyticsOptions(folder.Path) { Endpoint = new Uri(endpoint) };

        Assert.Throws<ArgumentException>(() => new AnalyticsClient(options));
    }
}
