/*
 * Spoils rows, files or server answers and checks that the damage stays contained. The storage
 * tests write events through AnalyticsOutbox, close it, change the SQLite file behind its back
 * with Sql or Damage, and open it again. A bad row ends in the outbox's quarantine, while a bad
 * file is kept under a new name and its readable events move to a fresh one. The last test leaves
 * the storage sound and breaks the server instead, to check what the diagnostics lines give away.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;

namespace CardSight.Analytics.Tests;

/// <summary>Outboxes with rows or files that cannot be read: the bad part is kept aside, the rest flows.</summary>
public sealed class HostileOutboxTests
{
    /// <summary>
    /// Each change is SQL that WriteThree pastes after SET, so it must be a valid assignment.
    /// SQLite accepts these values, which leaves their refusal to the decoding:
    /// 9000000000000000000, for example, still fits a 64-bit integer and is stored unchanged.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        // what the middle row's columns are set to, a word the error line must contain
        { "id = 'not-a-guid'", "not-a-guid" },
        { "parameters = '{not json'", "parameters" },
        { "parameters = '[{\"x\": 1}]'", "parameters" },
        { "parameters = '[{\"n\": \"k\", \"i\": 1e999}]'", "parameters" },
        { "logged_at = 9000000000000000000", "9000000000000000000" },
        { "logged_at = 'yesterday'", "yesterday" },
        { "name = ''", "name" },
        { "id = X'00FF'", "blob" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void An_undecodable_row_is_quarantined_with_a_line_naming_it_and_the_others_are_read(string change, string named)
    {
        using var folder = new TempFolder();
        var good = WriteThree(folder.Path, change);

        // The support listing skips it without changing anything.
        var listed = AnalyticsOutbox.ReadFolder(folder.Path, out var unreadable);
        Assert.Equal(good, listed!.Select(e => e.Id));
        Assert.Contains(named, Assert.Single(unreadable), StringComparison.Ordinal);

        // The outbox is opened only after the listing above, because reading through it takes the
        // bad row out, and the listing has to meet that row still in place.
        var lines = new List<string>();
        using var outbox = AnalyticsOutbox.Open(folder.Path, lines.Add);
        Assert.Equal(good, outbox.ReadAll().Select(e => e.Id));
        var line = Assert.Single(lines);
        // The row is named by its seq, which stays usable even for the changes that destroy the
        // id.
        Assert.Contains("event 2", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Contains("quarantine", line, StringComparison.Ordinal);
        // Parts of the bad value are echoed in the line, and a control character among them could
        // break the one line up.
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Equal(1, outbox.QuarantineCount());
        // Count leaves quarantined rows out: three written, one set aside, two left.
        Assert.Equal(2, outbox.Count());
    }

    [Fact]
    public async Task A_bad_row_at_the_head_of_the_outbox_no_longer_holds_back_the_uploads()
    {
        using var folder = new TempFolder();
        var ids = new List<Guid>();
        using (var outbox = AnalyticsOutbox.Open(folder.Path))
        {
            for (var i = 0; i < 30; i++)
                ids.Add(outbox.Append("ScanMarker_robot", [new AnalyticsParameter("index", i)]));
        }
        // A whole first batch of bad rows: the uploader must look past them.
        Sql(folder.Path, "UPDATE events SET id = 'x' WHERE seq <= 10");
        using var collector = new LoopbackCollector();
        // Diagnostics are reported while uploads run in the background, so every access to this
        // list takes the lock.
        var lines = new List<string>();
        // BatchSize must not exceed the 10 spoiled rows, or the first batch would hold readable
        // events and the test would miss its case.
        using var client = new AnalyticsClient(new AnalyticsOptions(folder.Path)
        {
            Endpoint = collector.Endpoint,
            BatchSize = 10,
            BatchWindow = TimeSpan.Zero,
            Diagnostics = line => { lock (lines) lines.Add(line); },
        });
        Assert.Equal(AnalyticsStatus.Available, await client.CheckAndFixDependenciesAsync());
        ids.Add(client.LogEvent("after"));
        await Eventually.True(() => client.Outbox.Count() == 0, "the readable events went out");
        // 30 events less the 10 spoiled ones, plus "after", makes 21 ids. Both sides are sorted,
        // so the order of arrival is not checked here.
        Assert.Equal(ids.Skip(10).Order(), collector.AcceptedIds.Order());
        Assert.Equal(10, client.Outbox.QuarantineCount());
        lock (lines)
            Assert.DoesNotContain(lines, l => l.Contains("upload", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counts are lower bounds, since how many rows SQLite can still reach depends on which
    /// pages survive. They are 0 where the file itself keeps none of the logged events: noise
    /// throughout, another table, or its first 100 bytes alone.
    /// </summary>
    public static TheoryData<string, int> DamagedFiles => new()
    {
        // how the file is damaged, how many of the 400 events must come back at least
        { "random bytes", 0 },
        { "truncated", 1 },
        { "damaged page", 1 },
        { "foreign events table", 0 },
        { "header only", 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_outbox_is_kept_whole_its_readable_events_move_to_a_fresh_one_and_new_events_are_recorded(string damage, int atLeast)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, AnalyticsOutbox.FileName);
        var all = new List<Guid>();
        // The padding makes the file big enough to damage in part: 400 times 200 characters is at
        // least 80,000 bytes, or more than 19 pages of 4096.
        using (var outbox = AnalyticsOutbox.Open(folder.Path))
        {
            for (var i = 0; i < 400; i++)
                all.Add(outbox.Append("UnlockContent_car", [new AnalyticsParameter("padding", new string('x', 200)), new AnalyticsParameter("i", i)]));
        }
        // Microsoft.Data.Sqlite pools connections, so a disposed one may still hold the file open.
        // Clearing the pools closes it before its bytes are read and replaced.
        SqliteConnection.ClearAllPools();
        Damage(path, damage);
        // Read after the damage, because the file set aside must equal the damaged one byte for
        // byte, not the sound one.
        var original = File.ReadAllBytes(path);

        var lines = new List<string>();
        using (var outbox = AnalyticsOutbox.Open(folder.Path, lines.Add))
        {
            var line = Assert.Single(lines);
            Assert.Contains("damaged", line, StringComparison.Ordinal);
            // The database's log files travel with it under the same new name.
            var aside = Assert.Single(Directory.GetFiles(folder.Path, AnalyticsOutbox.FileName + ".damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
            Assert.Contains(aside, line, StringComparison.Ordinal);
            Assert.Equal(original, File.ReadAllBytes(aside));

            var salvaged = outbox.ReadAll();
            // The check after this one filters the logged ids by the salvaged ones, which keeps
            // the logged order. It therefore fails on a salvaged id that is doubled, unknown or
            // out of place.
            Assert.InRange(salvaged.Count, atLeast, 400);
            // What came back is what was logged, ids included, in order.
            Assert.Equal(all.Where(salvaged.Select(e => e.Id).ToHashSet().Contains), salvaged.Select(e => e.Id));
            var fresh = outbox.Append("after_damage", []);
            // The new event must read back last, so numbering in the fresh outbox has to continue
            // after the salvaged events.
            Assert.Equal(fresh, outbox.ReadAll()[^1].Id);
        }
        // The next start finds a sound outbox and says nothing.
        lines.Clear();
        using (AnalyticsOutbox.Open(folder.Path, lines.Add))
            Assert.Empty(lines);
    }

    [Fact]
    public async Task Upload_failures_name_the_kind_only_never_the_endpoint_or_what_a_broken_server_sent()
    {
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        using var garbage = new TcpListener(IPAddress.Loopback, 0);
        garbage.Start();
        var garbagePort = ((IPEndPoint)garbage.LocalEndpoint).Port;
        using var serving = new CancellationTokenSource();
        // Each connection gets bytes that are no HTTP answer and is closed at the end of its turn.
        // The loop normally waits in AcceptTcpClientAsync, so cancelling ends the task with an
        // exception rather than a return.
        var server = Task.Run(async () =>
        {
            while (!serving.IsCancellationRequested)
            {
                using var peer = await garbage.AcceptTcpClientAsync(serving.Token);
                var stream = peer.GetStream();
                await stream.WriteAsync(Encoding.Latin1.GetBytes("\0\u0007HTTP nonsense\r\n\r\n"), serving.Token);
            }
        });
        // Binding and then stopping a listener yields a port number where nothing listens, so that
        // connecting fails.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        foreach (var port in new[] { closedPort, garbagePort })
        {
            using var folder = new TempFolder();
            var lines = new List<string>();
            using var client = new AnalyticsClient(new AnalyticsOptions(folder.Path)
            {
                Endpoint = new Uri($"http://127.0.0.1:{port}/v1/events"),
                BatchWindow = TimeSpan.Zero,
                RequestTimeout = TimeSpan.FromSeconds(2),
                RetryDelay = TimeSpan.FromMilliseconds(50),
                MaxRetryDelay = TimeSpan.FromMilliseconds(100),
                Diagnostics = line => { lock (lines) lines.Add(line); },
            });
            Assert.Equal(AnalyticsStatus.Available, await client.CheckAndFixDependenciesAsync());
            client.LogEvent("app_start");
            // Waiting for the second line makes sure that the retry's report is checked as well as
            // the first one.
            await Eventually.True(() => { lock (lines) return lines.Count >= 2; }, "two failed tries were reported");
            lock (lines)
            {
                Assert.All(lines, l => Assert.DoesNotContain("127.0.0.1", l, StringComparison.Ordinal));
                Assert.All(lines, l => Assert.DoesNotContain(port.ToString(System.Globalization.CultureInfo.InvariantCulture), l, StringComparison.Ordinal));
                Assert.All(lines, l => Assert.DoesNotContain(l, char.IsControl));
                // The word comes from the garbage answer, so finding it would mean that server
                // text had reached the diagnostics.
                Assert.All(lines, l => Assert.DoesNotContain("nonsense", l, StringComparison.Ordinal));
            }
            // Failed tries must not cost the event: it is still waiting in the outbox.
            Assert.Equal(1, client.Outbox.Count());
        }
        await serving.CancelAsync();
        garbage.Stop();
        // Awaiting the task observes the exception that ended it. Its exact type depends on
        // whether the cancellation or the stopped listener got there first, so any type will do.
        await Assert.ThrowsAnyAsync<Exception>(() => server);
    }

    /// <summary>Three events with the middle one changed by <paramref name="change"/>; the ids of the other two.</summary>
    private static List<Guid> WriteThree(string folder, string change)
    {
        List<Guid> ids;
        using (var outbox = AnalyticsOutbox.Open(folder))
        {
            ids = [outbox.Append("first", [new AnalyticsParameter("n", 1)]), outbox.Append("second", []), outbox.Append("third", [new AnalyticsParameter("s", "x")])];
        }
        // A new database numbers its rows from 1, so seq 2 is "second". The outbox is disposed
        // before this, and the update runs on a connection of its own.
        Sql(folder, $"UPDATE events SET {change} WHERE seq = 2");
        return [ids[0], ids[2]];
    }

    /// <summary>
    /// Runs one statement on the outbox file directly, past the checks of AnalyticsOutbox. With
    /// pooling off, disposing the connection really closes the file, so the next open finds no
    /// leftover handle.
    /// </summary>
    private static void Sql(string folder, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, AnalyticsOutbox.FileName), Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Rewrites the file in the way that how names. The names must match the rows of DamagedFiles,
    /// as an unknown one throws. The random seeds are fixed, so each run writes the same noise.
    /// </summary>
    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "random bytes":
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                // Keeps the first three fifths, rounded down: of 100,000 bytes 60,000 stay. The
                // start of the file, where SQLite keeps its header and schema, is preserved.
                File.WriteAllBytes(path, bytes[..(bytes.Length * 3 / 5)]);
                break;
            case "damaged page":
                // A page in the middle of the events' tree, overwritten with noise.
                var page = 4096;
                var noise = new byte[page];
                new Random(3).NextBytes(noise);
                // Integer division puts the noise on a page boundary: a file of 31 pages gives 31
                // / 2 = 15, hence offset 61,440. Exactly one page is lost, provided the database
                // uses pages of 4096 bytes.
                noise.CopyTo(bytes, page * (bytes.Length / page / 2));
                File.WriteAllBytes(path, bytes);
                break;
            case "foreign events table":
                // Without the delete, CREATE TABLE would fail on the events table that is already
                // there.
                File.Delete(path);
                using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE events (x TEXT); INSERT INTO events VALUES ('not ours');";
                    command.ExecuteNonQuery();
                }
                break;
            case "header only":
                // SQLite's file header is 100 bytes long, so the file still carries the signature
                // of a database but not one complete page.
                File.WriteAllBytes(path, bytes[..100]);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }
}
