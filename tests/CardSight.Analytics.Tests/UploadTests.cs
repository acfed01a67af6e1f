/*
 * Runs a client against a LoopbackCollector and follows events from the outbox to the server. The
 * rule under test is that an event leaves the outbox only once the collector has accepted it. One
 * test takes the successful path and looks at the requests; the other makes the collector fail,
 * then switches it to 200 while the client keeps running. Uploads happen in the background, so the
 * tests wait with Eventually before they compare.
 */
using System.Globalization;
using System.Text.Json;

namespace CardSight.Analytics.Tests;

public sealed class UploadTests
{
    [Fact]
    public async Task Accepted_batches_are_uploaded_once_each_and_then_leave_the_outbox()
    {
        using var folder = new TempFolder();
        using var collector = new LoopbackCollector();
        using var client = new AnalyticsClient(new AnalyticsOptions(folder.Path)
        {
            Endpoint = collector.Endpoint,
            BatchSize = 10,
            BatchWindow = TimeSpan.FromMilliseconds(100),
        });
        Assert.Equal(AnalyticsStatus.Available, await client.CheckAndFixDependenciesAsync());

        // One screen view and 24 events make 25, so with a batch size of 10 at least three
        // requests are needed.
        var ids = new List<Guid> { client.LogScreenView("MainMenu", "MainMenu") };
        for (var i = 0; i < 24; i++)
            ids.Add(client.LogEvent("ScanMarker_robot", "index", i));

        await Eventually.True(() => client.Outbox.Count() == 0, "every event was accepted");
        Assert.Equal(ids.Order(), collector.AcceptedIds.Order());
        Assert.All(collector.Batches, b => Assert.InRange(b.Events.Count, 1, 10));
        Assert.All(collector.Batches, b => Assert.StartsWith("POST /v1/events HTTP/1.1", b.RequestLine, StringComparison.Ordinal));
        Assert.All(collector.Batches, b => Assert.StartsWith("application/json", b.ContentType, StringComparison.Ordinal));

        // Single also fails if the screen view turns up in more than one upload.
        var screen = collector.Batches.SelectMany(b => b.Events).Single(e => e.Id == ids[0]);
        Assert.Equal("screen_view", screen.Name);
        using var parameters = JsonDocument.Parse(screen.Parameters);
        Assert.Equal("MainMenu", parameters.RootElement.GetProperty("screen_name").GetString());
        Assert.Equal("MainMenu", parameters.RootElement.GetProperty("screen_class").GetString());
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", screen.Time);
    }

    /// <summary>
    /// A redirect counts as a failure like any other, so 302 must leave the events in place. Stall
    /// stands for a collector that gives no answer, which ends in the request timeout of 300 ms.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(400)]
    [InlineData(302)]
    [InlineData(LoopbackCollector.Stall)]
    public async Task A_failed_upload_keeps_the_events_for_the_next_try(int failure)
    {
        using var folder = new TempFolder();
        using var collector = new LoopbackCollector { Mode = failure };
        var lines = new List<string>();
        using var client = new AnalyticsClient(new AnalyticsOptions(folder.Path)
        {
            Endpoint = collector.Endpoint,
            BatchWindow = TimeSpan.Zero,
            RequestTimeout = TimeSpan.FromMilliseconds(300),
            RetryDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromMilliseconds(100),
            Diagnostics = line => { lock (lines) lines.Add(line); },
        });
        Assert.Equal(AnalyticsStatus.Available, await client.CheckAndFixDependenciesAsync());
        var ids = Enumerable.Range(0, 5).Select(i => client.LogEvent("UnlockContent_car", "attempt", i)).ToList();

        // A second request proves a retry. Only then does the count below show that neither try
        // removed anything.
        await Eventually.True(() => collector.Batches.Count >= 2, "the uploader tried again after a failure");

        Assert.Equal(5, client.Outbox.Count());
        Assert.Empty(collector.AcceptedIds);
        lock (lines)
            Assert.Contains(lines, l => l.Contains(failure == LoopbackCollector.Stall ? "no answer within" : "HTTP " + failure.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));

        // The same client carries on: its next retry, due after a short delay, meets a collector
        // that accepts.
        collector.Mode = 200;
        await Eventually.True(() => client.Outbox.Count() == 0, "the events went out once the collector answered 200");
        Assert.Equal(ids.Order(), collector.AcceptedIds.Order());
        // Checked at the end, so the lines of all the failed tries are covered: none may show the
        // collector's host and port.
        lock (lines)
            Assert.DoesNotContain(lines, l => l.Contains(collector.Endpoint.Authority, StringComparison.Ordinal));
    }
}
