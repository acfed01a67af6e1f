using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace CardSight.Analytics;

/// <summary>
/// The durable record of logged events: one SQLite database in write-ahead-log mode. An append is one
/// committed transaction, so an event whose append returned survives a crash or a kill of the process.
/// Events leave only through <see cref="Delete"/>, which the uploader calls after the collector accepted
/// them. Safe to use from several threads.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "analytics-outbox.db";

    private const int SchemaVersion = 1;

    private readonly object writeGate = new();
    private readonly object readGate = new();
    private readonly SqliteConnection writer;
    private readonly SqliteConnection reader;
    private readonly SqliteCommand insert;
    private readonly SqliteParameter insertId;
    private readonly SqliteParameter insertName;
    private readonly SqliteParameter insertParameters;
    private readonly SqliteParameter insertTime;
    private readonly ArrayBufferWriter<byte> jsonBuffer = new(256);
    private long changesSinceCheckpoint;
    private bool disposed;
    private Action<string>? diagnostics;

    private AnalyticsOutbox(string filePath, SqliteConnection writer, SqliteConnection reader)
    {
        FilePath = filePath;
        this.writer = writer;
        this.reader = reader;
        insert = writer.CreateCommand();
        insert.CommandText = "INSERT INTO events (id, name, parameters, logged_at) VALUES ($id, $name, $parameters, $time)";
        insertId = insert.Parameters.Add("$id", SqliteType.Text);
        insertName = insert.Parameters.Add("$name", SqliteType.Text);
        insertParameters = insert.Parameters.Add("$parameters", SqliteType.Text);
        insertTime = insert.Parameters.Add("$time", SqliteType.Integer);
        insert.Prepare();
    }

    public string FilePath { get; }

    /// <summary>Appends and deletions since the last <see cref="Checkpoint"/>; the worker folds the log when it grows.</summary>
    internal long ChangesSinceCheckpoint => Interlocked.Read(ref changesSinceCheckpoint);

    /// <summary>Opens (and creates when missing) the outbox in <paramref name="folder"/>.</summary>
    /// <exception cref="IOException">The folder cannot be made or the database cannot be opened.</exception>
    public static AnalyticsOutbox Open(string folder) => Open(folder, null);

    /// <summary>
    /// Opens (and creates when missing) the outbox in <paramref name="folder"/>. A damaged database (not
    /// a database, a damaged page, a foreign events table) is kept whole under a new name, the events
    /// that can still be read go into a fresh outbox, and <paramref name="diagnostics"/> hears of it once.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be made or the database cannot be opened.</exception>
    public static AnalyticsOutbox Open(string folder, Action<string>? diagnostics)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        try
        {
            if (!Directory.Exists(full))
            {
                // What a user did and when is personal; only the user reads the folder.
                if (OperatingSystem.IsWindows())
                    Directory.CreateDirectory(full);
                else
                    Directory.CreateDirectory(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"Analytics outbox folder {full} cannot be created: {e.Message}", e);
        }

        var path = Path.Combine(full, FileName);
        var outbox = OpenFile(path, diagnostics, out var damage);
        if (outbox != null)
            return outbox;

        var aside = OutboxSalvage.SetAside(path);
        outbox = OpenFile(path, diagnostics, out var again)
            ?? throw new IOException($"Analytics outbox {path} cannot be made afresh: {again}");
        var (copied, quarantined) = OutboxSalvage.CopyReadable(aside, outbox);
        var kept = quarantined > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{copied} readable events copied into a fresh outbox, {quarantined} unreadable ones into its quarantine table")
            : string.Create(CultureInfo.InvariantCulture, $"{copied} readable events copied into a fresh outbox");
        outbox.Report($"Analytics outbox {path} is damaged ({damage}); kept it as {aside}, {kept}");
        return outbox;
    }

    /// <summary>The outbox at <paramref name="path"/>, or null with the damage that makes it unusable.</summary>
    private static AnalyticsOutbox? OpenFile(string path, Action<string>? diagnostics, out string damage)
    {
        damage = string.Empty;
        SqliteConnection? writer = null;
        SqliteConnection? reader = null;
        try
        {
            writer = Connect(path, SqliteOpenMode.ReadWriteCreate);
            // Checked before anything writes: a file set aside must stay byte for byte as it was found.
            var problem = OutboxSalvage.FindDamage(writer);
            if (problem != null)
            {
                damage = problem;
                writer.Dispose();
                return null;
            }
            var version = Convert.ToInt64(Scalar(writer, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
                throw new IOException($"Analytics outbox {path} was written by a newer version (schema {version}).");
            Execute(writer, "PRAGMA journal_mode=WAL");
            // Appends happen on the caller's thread; the background worker folds the log into the
            // database instead, so no append ever pays for a checkpoint's disk flushes.
            Execute(writer, "PRAGMA wal_autocheckpoint=0");
            Execute(writer, """
                CREATE TABLE IF NOT EXISTS events (
                    seq INTEGER PRIMARY KEY AUTOINCREMENT,
                    id TEXT NOT NULL,
                    name TEXT NOT NULL,
                    parameters TEXT NOT NULL,
                    logged_at INTEGER NOT NULL)
                """);
            // Rows that cannot be read leave the events table so that the rest can flow; they stay
            // here, as they were, for whoever wants to look.
            Execute(writer, """
                CREATE TABLE IF NOT EXISTS quarantine (
                    seq INTEGER PRIMARY KEY,
                    id,
                    name,
                    parameters,
                    logged_at,
                    reason TEXT NOT NULL,
                    quarantined_at INTEGER NOT NULL)
                """);
            Execute(writer, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            reader = Connect(path, SqliteOpenMode.ReadWrite);
            return new AnalyticsOutbox(path, writer, reader) { diagnostics = diagnostics };
        }
        catch (SqliteException e) when (OutboxSalvage.IsDamage(e))
        {
            writer?.Dispose();
            reader?.Dispose();
            damage = OutboxSalvage.Printable(e.Message);
            return null;
        }
        catch (SqliteException e)
        {
            writer?.Dispose();
            reader?.Dispose();
            throw new IOException($"Analytics outbox {path} cannot be opened: {e.Message}", e);
        }
        catch
        {
            writer?.Dispose();
            reader?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The events of the outbox in <paramref name="folder"/>, oldest first, without creating anything;
    /// null when the folder holds no outbox.
    /// </summary>
    public static IReadOnlyList<AnalyticsEvent>? ReadFolder(string folder) => ReadFolder(folder, out _);

    /// <summary>
    /// The readable events of the outbox in <paramref name="folder"/>, oldest first, without changing
    /// anything; <paramref name="unreadable"/> names each row that could not be read, and why.
    /// </summary>
    public static IReadOnlyList<AnalyticsEvent>? ReadFolder(string folder, out IReadOnlyList<string> unreadable)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        unreadable = [];
        if (!File.Exists(path))
            return null;
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadWrite);
            var bad = new List<UnreadableRow>();
            var events = ReadEvents(connection, long.MaxValue, bad).Events;
            unreadable = bad.Select(b => b.Describe()).ToArray();
            return events;
        }
        catch (SqliteException e)
        {
            throw new IOException($"Analytics outbox {path} cannot be read: {OutboxSalvage.Printable(e.Message)}", e);
        }
    }

    /// <summary>Records one event durably; returns its id. Costs one local transaction, never network.</summary>
    /// <exception cref="IOException">The database refused the write (a full disk, a folder made read-only).</exception>
    public Guid Append(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var id = Guid.CreateVersion7();
        lock (writeGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            insertId.Value = id.ToString("D");
            insertName.Value = name;
            insertParameters.Value = EventJson.WriteStored(parameters, jsonBuffer);
            insertTime.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            try
            {
                insert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                throw new IOException($"Analytics outbox {FilePath} could not record the event \"{name}\": {e.Message}", e);
            }
        }
        Interlocked.Increment(ref changesSinceCheckpoint);
        return id;
    }

    /// <summary>Every event still waiting, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> ReadAll() => ReadReadable(long.MaxValue).Events;

    public int Count()
    {
        lock (readGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Convert.ToInt32(Scalar(reader, "SELECT COUNT(*) FROM events"), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The oldest waiting events, at most <paramref name="limit"/>.</summary>
    internal OutboxBatch ReadBatch(int limit) => ReadReadable(limit);

    /// <summary>
    /// Reads the oldest events; a row that does not decode is moved to the quarantine table with an
    /// error line, because left in place it would head every batch and hold back every later event.
    /// </summary>
    private OutboxBatch ReadReadable(long limit)
    {
        while (true)
        {
            var bad = new List<UnreadableRow>();
            OutboxBatch batch;
            lock (readGate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                batch = ReadEvents(reader, limit, bad);
            }
            if (bad.Count == 0)
                return batch;
            Quarantine(bad);
            // A batch made only of bad rows says nothing about what follows them.
            if (batch.Events.Count > 0)
                return batch;
        }
    }

    private void Quarantine(List<UnreadableRow> rows)
    {
        lock (writeGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var transaction = writer.BeginTransaction();
            using var move = writer.CreateCommand();
            move.Transaction = transaction;
            move.CommandText = """
                INSERT OR REPLACE INTO quarantine (seq, id, name, parameters, logged_at, reason, quarantined_at)
                    SELECT seq, id, name, parameters, logged_at, $reason, $now FROM events WHERE seq = $seq;
                DELETE FROM events WHERE seq = $seq;
                """;
            var seq = move.Parameters.Add("$seq", SqliteType.Integer);
            var reason = move.Parameters.Add("$reason", SqliteType.Text);
            move.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            foreach (var row in rows)
            {
                seq.Value = row.Sequence;
                reason.Value = row.Reason;
                move.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        Interlocked.Add(ref changesSinceCheckpoint, rows.Count);
        foreach (var row in rows)
            Report($"Analytics outbox {FilePath}: {row.Describe()}; moved it to the quarantine table");
    }

    /// <summary>Copies a salvaged row as it was (the id it was logged with included) into this outbox.</summary>
    internal void Restore(string id, string name, string parameters, long loggedAt)
    {
        lock (writeGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var command = writer.CreateCommand();
            command.CommandText = "INSERT INTO events (id, name, parameters, logged_at) VALUES ($id, $name, $parameters, $time)";
            command.Parameters.AddWithValue("$id", id);
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$parameters", parameters);
            command.Parameters.AddWithValue("$time", loggedAt);
            command.ExecuteNonQuery();
        }
    }

    /// <summary>Keeps a salvaged row that does not decode, with the reason, in this outbox's quarantine table.</summary>
    internal void RestoreToQuarantine(long sequence, object? id, object? name, object? parameters, object? loggedAt, string reason)
    {
        lock (writeGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var command = writer.CreateCommand();
            command.CommandText = "INSERT OR REPLACE INTO quarantine (seq, id, name, parameters, logged_at, reason, quarantined_at) VALUES ($seq, $id, $name, $parameters, $time, $reason, $now)";
            command.Parameters.AddWithValue("$seq", sequence);
            command.Parameters.AddWithValue("$id", id ?? DBNull.Value);
            command.Parameters.AddWithValue("$name", name ?? DBNull.Value);
            command.Parameters.AddWithValue("$parameters", parameters ?? DBNull.Value);
            command.Parameters.AddWithValue("$time", loggedAt ?? DBNull.Value);
            command.Parameters.AddWithValue("$reason", reason);
            command.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            command.ExecuteNonQuery();
        }
    }

    /// <summary>Number of rows in the quarantine table.</summary>
    public int QuarantineCount()
    {
        lock (readGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Convert.ToInt32(Scalar(reader, "SELECT COUNT(*) FROM quarantine"), CultureInfo.InvariantCulture);
        }
    }

    private void Report(string line)
    {
        try
        {
            diagnostics?.Invoke(line);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A faulty diagnostics sink must not stop the outbox.
        }
    }

    /// <summary>Removes a batch that the collector accepted.</summary>
    internal void Delete(OutboxBatch batch)
    {
        if (batch.Events.Count == 0)
            return;
        lock (writeGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var command = writer.CreateCommand();
            // A batch is every row from its first to its last sequence number at the time it was read,
            // and later appends only get higher numbers, so the range removes exactly the batch.
            command.CommandText = "DELETE FROM events WHERE seq BETWEEN $first AND $last";
            command.Parameters.AddWithValue("$first", batch.FirstSequence);
            command.Parameters.AddWithValue("$last", batch.LastSequence);
            command.ExecuteNonQuery();
        }
        Interlocked.Add(ref changesSinceCheckpoint, batch.Events.Count);
    }

    /// <summary>Folds the write-ahead log into the database without waiting for anyone.</summary>
    internal void Checkpoint()
    {
        lock (readGate)
        {
            if (disposed)
                return;
            Interlocked.Exchange(ref changesSinceCheckpoint, 0);
            Execute(reader, "PRAGMA wal_checkpoint(PASSIVE)");
        }
    }

    public void Dispose()
    {
        lock (writeGate)
        {
            lock (readGate)
            {
                if (disposed)
                    return;
                disposed = true;
                insert.Dispose();
                reader.Dispose();
                writer.Dispose();
            }
        }
    }

    internal static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Pooled connections would keep this instance's per-connection settings alive in another.
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        // The two connections of one outbox (and a support tool reading it) take turns for a moment.
        Execute(connection, "PRAGMA busy_timeout=5000");
        // In write-ahead-log mode a commit is safe from a crash of the process without a disk flush;
        // only a power loss can take the newest events.
        Execute(connection, "PRAGMA synchronous=NORMAL");
        return connection;
    }

    private static OutboxBatch ReadEvents(SqliteConnection connection, long limit, List<UnreadableRow> unreadable)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT seq, id, name, parameters, logged_at FROM events ORDER BY seq LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        using var rows = command.ExecuteReader();
        var events = new List<AnalyticsEvent>();
        long first = 0, last = 0;
        var any = false;
        while (rows.Read())
        {
            var seq = rows.GetInt64(0);
            if (!any)
                first = seq;
            any = true;
            last = seq;
            if (TryDecode(rows.GetValue(1), rows.GetValue(2), rows.GetValue(3), rows.GetValue(4), out var decoded, out var reason))
                events.Add(decoded);
            else
                unreadable.Add(new UnreadableRow(seq, reason));
        }
        return new OutboxBatch(first, last, events);
    }

    /// <summary>One stored row as an event, or the reason it is not one; never throws for what a file holds.</summary>
    internal static bool TryDecode(object? id, object? name, object? parameters, object? loggedAt, out AnalyticsEvent decoded, out string reason)
    {
        decoded = null!;
        if (id is not string idText || !Guid.TryParseExact(idText, "D", out var guid))
        {
            reason = $"its id {Shown(id)} is not a GUID";
            return false;
        }
        if (name is not string nameText || nameText.Length == 0)
        {
            reason = $"its name {Shown(name)} is not a text";
            return false;
        }
        if (loggedAt is not long millis || millis < MinMillis || millis > MaxMillis)
        {
            reason = $"its time {Shown(loggedAt)} is not a time in range";
            return false;
        }
        AnalyticsParameter[] values;
        try
        {
            values = parameters is string json ? EventJson.ReadStored(json) : throw new FormatException("not a text");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException or OverflowException)
        {
            reason = $"its parameters {Shown(parameters)} are not the stored form ({OutboxSalvage.Printable(e.Message)})";
            return false;
        }
        decoded = new AnalyticsEvent(guid, nameText, values, DateTimeOffset.FromUnixTimeMilliseconds(millis));
        reason = string.Empty;
        return true;
    }

    private static readonly long MinMillis = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
    private static readonly long MaxMillis = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    private static string Shown(object? value)
    {
        var text = value switch
        {
            null or DBNull => "NULL",
            string t => "\"" + t + "\"",
            byte[] b => $"a {b.Length}-byte blob",
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
        };
        return OutboxSalvage.Printable(text.Length > 60 ? text[..60] + "…" : text);
    }

    private readonly record struct UnreadableRow(long Sequence, string Reason)
    {
        public string Describe() => string.Create(CultureInfo.InvariantCulture, $"event {Sequence} cannot be read: {Reason}");
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
