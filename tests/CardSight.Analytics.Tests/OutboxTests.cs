/*
 * Checks that events survive on disk until they are sent, by reading them back with
 * AnalyticsOutbox.ReadFolder after the client was disposed or its process killed. The kill is
 * real: RunProbeAndKill starts the probe program, waits for its "logged N" line, which says that
 * all its log calls have returned, and then ends it. ReadyClient supplies clients that have passed
 * the readiness check. The remaining tests cover a file that is no database, a folder without an
 * outbox and the text of a support line.
 */
using System.Diagnostics;
using System.Globalization;

namespace CardSight.Analytics.Tests;

public sealed class OutboxTests
{
    [Fact]
    public async Task Events_read_back_after_a_restart_with_names_kinds_values_and_order()
    {
        using var folder = new TempFolder();
        // The second of slack at either end of the range absorbs rounding of the stored time and
        // small clock adjustments.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        var ids = new List<Guid>();
        using (var client = await ReadyClient(folder.Path))
        {
            ids.Add(client.LogEvent("app_start"));
            ids.Add(client.LogEvent("count", "n", 3));
            ids.Add(client.LogEvent("big", "ticks", long.MaxValue));
            ids.Add(client.LogEvent("ratio", "value", 0.25));
            ids.Add(client.LogEvent("broken", "value", double.NaN));
            ids.Add(client.LogEvent("text", "with spaces", "Привет, \"мир\" & <tags>"));
            ids.Add(client.LogScreenView("Main Menu", "MainMenu"));
            // No endpoint is set, so nothing is uploaded and all seven events are still there to
            // be read.
            Assert.Equal(7, client.Outbox.Count());
        }

        var events = AnalyticsOutbox.ReadFolder(folder.Path);

        Assert.NotNull(events);
        Assert.Equal(ids, events.Select(e => e.Id));
        Assert.Equal(["app_start", "count", "big", "ratio", "broken", "text", "screen_view"], events.Select(e => e.Name));
        Assert.Empty(events[0].Parameters);
        Assert.Equal(new AnalyticsParameter("n", 3), Assert.Single(events[1].Parameters));
        // The largest long shows that integers are not passed through a double, which would round
        // 9223372036854775807 up to 9223372036854775808.
        Assert.Equal(long.MaxValue, Assert.Single(events[2].Parameters).IntegerValue);
        Assert.Equal(0.25, Assert.Single(events[3].Parameters).DoubleValue);
        // JSON has no number for NaN, so the value needs an encoding of its own to come back as a
        // double.
        Assert.True(double.IsNaN(Assert.Single(events[4].Parameters).DoubleValue));
        Assert.Equal(new AnalyticsParameter("with spaces", "Привет, \"мир\" & <tags>"), Assert.Single(events[5].Parameters));
        Assert.Equal(
            [new AnalyticsParameter("screen_name", "Main Menu"), new AnalyticsParameter("screen_class", "MainMenu")],
            events[6].Parameters);
        Assert.All(events, e => Assert.InRange(e.Time, before, DateTimeOffset.UtcNow.AddSeconds(1)));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public async Task A_process_killed_right_after_its_log_calls_returned_loses_no_event(int count)
    {
        using var folder = new TempFolder();
        var outboxFolder = folder.Sub("state");

        RunProbeAndKill(outboxFolder, count);

        var events = AnalyticsOutbox.ReadFolder(outboxFolder);
        Assert.NotNull(events);
        // Comparing with 0 to count - 1 catches a lost, doubled or misplaced event at once. For
        // 300 events the last has index 299 and the label "event 299".
        Assert.Equal(Enumerable.Range(0, count).Select(i => (long)i), events.Select(e => e.Parameters[0].IntegerValue));
        Assert.All(events, e => Assert.Equal("probe_event", e.Name));
        Assert.Equal("event " + (count - 1).ToString(CultureInfo.InvariantCulture), events[^1].Parameters[1].StringValue);

        // The restarted client sends what the killed one left, each event once.
        using var collector = new LoopbackCollector();
        using var client = await ReadyClient(outboxFolder, collector.Endpoint);
        await Eventually.True(() => client.Outbox.Count() == 0, "the restarted client uploaded the killed run's events");
        // Compared unsorted, so the events must also arrive in the order in which they were
        // logged.
        Assert.Equal(events.Select(e => e.Id), collector.AcceptedIds);
    }

    [Fact]
    public async Task A_file_that_is_not_a_database_is_kept_aside_as_it_was_and_a_fresh_outbox_takes_its_place()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, AnalyticsOutbox.FileName);
        var content = "not a database, but maybe something the user wants back"u8.ToArray();
        File.WriteAllBytes(path, content);
        var lines = new List<string>();

        using var client = new AnalyticsClient(new AnalyticsOptions(folder.Path) { Diagnostics = lines.Add });
        var status = await client.CheckAndFixDependenciesAsync();

        Assert.Equal(AnalyticsStatus.Available, status);
        var line = Assert.Single(lines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, AnalyticsOutbox.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Arguments are evaluated from left to right: the event is logged first and then read back
        // as the only one in the fresh outbox.
        Assert.Equal(client.LogEvent("app_start"), Assert.Single(client.Outbox.ReadAll()).Id);
    }

    [Fact]
    public void Reading_a_folder_without_an_outbox_answers_null_and_creates_nothing()
    {
        using var folder = new TempFolder();
        var missing = folder.Sub("never-used");

        // A missing folder and an existing but empty one both answer null, and neither may be
        // touched by the read.
        Assert.Null(AnalyticsOutbox.ReadFolder(missing));
        Assert.Null(AnalyticsOutbox.ReadFolder(folder.Path));
        Assert.False(Directory.Exists(missing));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [Fact]
    public void The_support_line_shows_name_parameters_as_json_and_utc_time()
    {
        // The offset is two hours, so 05:04:05.678 local time must be shown as 03:04:05.678 UTC.
        var time = new DateTimeOffset(2026, 1, 2, 5, 4, 5, 678, TimeSpan.FromHours(2));
        var e = new AnalyticsEvent(Guid.NewGuid(), "screen_view",
            [new AnalyticsParameter("screen_name", "Главное \"меню\""), new AnalyticsParameter("n", 3), new AnalyticsParameter("r", double.PositiveInfinity)], time);

        // Quotes are escaped but Cyrillic letters stay readable. Infinity has no JSON number, so
        // it is written as a string.
        Assert.Equal("screen_view\t{\"screen_name\":\"Главное \\\"меню\\\"\",\"n\":3,\"r\":\"Infinity\"}\t2026-01-02T03:04:05.678Z", e.ToSupportLine());
    }

    /// <summary>
    /// Returns a client that is ready to log and that the caller must dispose. The short delays let
    /// several retries fit into the time Eventually waits, and without an endpoint the client only
    /// records.
    /// </summary>
    internal static async Task<AnalyticsClient> ReadyClient(string folder, Uri? endpoint = null)
    {
        var client = new AnalyticsClient(new AnalyticsOptions(folder)
        {
            Endpoint = endpoint,
            BatchWindow = TimeSpan.Zero,
            RetryDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromMilliseconds(200),
            RequestTimeout = TimeSpan.FromMilliseconds(500),
        });
        Assert.Equal(AnalyticsStatus.Available, await client.CheckAndFixDependenciesAsync());
        return client;
    }

    private static void RunProbeAndKill(string outboxFolder, int count)
    {
        // The probe is expected beside the test assembly. The host running the tests is used when
        // the dotnet command names it, otherwise "dotnet" is looked up on the path.
        var probe = Path.Combine(AppContext.BaseDirectory, "CardSight.Analytics.Probe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(outboxFolder);
        start.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(start)!;
        try
        {
            // Blocks until the probe has logged everything. A probe that exits early closes its
            // output, so the line is null and the check fails instead of hanging.
            var line = process.StandardOutput.ReadLine();
            // Error output is read only from a probe that has exited, since ReadToEnd on a living
            // one would wait for its end.
            Assert.True(line == "logged " + count.ToString(CultureInfo.InvariantCulture),
                $"probe said '{line}', error output: {(process.HasExited ? process.StandardError.ReadToEnd() : "")}");
        }
        finally
        {
            // SIGKILL: no finaliser, no dispose, no checkpoint runs in the probe.
            process.Kill(entireProcessTree: true);
            // Kill only asks for the end; the wait makes sure that the process is gone before the
            // outbox is read.
            process.WaitForExit();
        }
    }
}
