using System.Buffers;
using System.Globalization;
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
    public static AnalyticsOutbox Open(string folder)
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
        SqliteConnection? writer = null;
        SqliteConnection? reader = null;
        try
        {
            writer = Connect(path, SqliteOpenMode.ReadWriteCreate);
            Execute(writer, "PRAGMA journal_mode=WAL");
            // Appends happen on the caller's thread; the background worker folds the log into the
            // database instead, so no append ever pays for a checkpoint's disk flushes.
            Execute(writer, "PRAGMA wal_autocheckpoint=0");
            var version = Convert.ToInt64(Scalar(writer, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
                throw new IOException($"Analytics outbox {path} was written by a newer version (schema {version}).");
            Execute(writer, """
                CREATE TABLE IF NOT EXISTS events (
                    seq INTEGER PRIMARY KEY AUTOINCREMENT,
                    id TEXT NOT NULL,
                    name TEXT NOT NULL,
                    parameters TEXT NOT NULL,
                    logged_at INTEGER NOT NULL)
                """);
            Execute(writer, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            reader = Connect(path, SqliteOpenMode.ReadWrite);
            return new AnalyticsOutbox(path, writer, reader);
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
    public static IReadOnlyList<AnalyticsEvent>? ReadFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        if (!File.Exists(path))
            return null;
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadWrite);
            return ReadEvents(connection, long.MaxValue).Events;
        }
        catch (SqliteException e)
        {
            throw new IOException($"Analytics outbox {path} cannot be read: {e.Message}", e);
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
    public IReadOnlyList<AnalyticsEvent> ReadAll()
    {
        lock (readGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return ReadEvents(reader, long.MaxValue).Events;
        }
    }

    public int Count()
    {
        lock (readGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Convert.ToInt32(Scalar(reader, "SELECT COUNT(*) FROM events"), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The oldest waiting events, at most <paramref name="limit"/>.</summary>
    internal OutboxBatch ReadBatch(int limit)
    {
        lock (readGate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return ReadEvents(reader, limit);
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

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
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

    private static OutboxBatch ReadEvents(SqliteConnection connection, long limit)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT seq, id, name, parameters, logged_at FROM events ORDER BY seq LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        using var rows = command.ExecuteReader();
        var events = new List<AnalyticsEvent>();
        long first = 0, last = 0;
        while (rows.Read())
        {
            var seq = rows.GetInt64(0);
            if (events.Count == 0)
                first = seq;
            last = seq;
            events.Add(new AnalyticsEvent(
                Guid.Parse(rows.GetString(1)),
                rows.GetString(2),
                EventJson.ReadStored(rows.GetString(3)),
                DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(4))));
        }
        return new OutboxBatch(first, last, events);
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
