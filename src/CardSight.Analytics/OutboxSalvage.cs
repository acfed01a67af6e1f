using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace CardSight.Analytics;

/// <summary>
/// What the outbox does with a database it cannot use: recognise the damage, keep the file whole
/// under a new name, and copy every row that can still be read into a fresh outbox.
/// </summary>
internal static class OutboxSalvage
{
    private static readonly string[] Columns = ["seq", "id", "name", "parameters", "logged_at"];

    /// <summary>SQLite's own words for a file that is not (or no longer) a database.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 /* CORRUPT */ or 26 /* NOTADB */;

    /// <summary>The damage of an open database, or null when it looks sound.</summary>
    public static string? FindDamage(SqliteConnection connection)
    {
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check(1)";
            var answer = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (!string.Equals(answer, "ok", StringComparison.Ordinal))
                return "integrity check: " + Printable(answer ?? "no answer");
        }
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name FROM pragma_table_info('events')";
        var found = new List<string>();
        using (var rows = info.ExecuteReader())
        {
            while (rows.Read())
                found.Add(rows.GetString(0));
        }
        if (found.Count == 0 || found.SequenceEqual(Columns, StringComparer.Ordinal))
            return null;
        return "its events table has the columns " + Printable(string.Join(", ", found));
    }

    /// <summary>
    /// Moves the database and its log files to a name no earlier set-aside took; returns the new name.
    /// The write-ahead log holds committed events, so it travels with the database.
    /// </summary>
    public static string SetAside(string path)
    {
        var stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        for (var n = 0; ; n++)
        {
            var aside = n == 0 ? stem : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
            if (File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm"))
                continue;
            try
            {
                File.Move(path, aside, overwrite: false);
            }
            catch (IOException) when (File.Exists(aside))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"Analytics outbox {path} is damaged and cannot be kept aside: {e.Message}", e);
            }
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (!File.Exists(path + suffix))
                    continue;
                try
                {
                    File.Move(path + suffix, aside + suffix, overwrite: false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A stale log beside a fresh database would be replayed into it; better lose it.
                    File.Delete(path + suffix);
                }
            }
            return aside;
        }
    }

    /// <summary>
    /// Copies the rows of <paramref name="aside"/> that can be read into <paramref name="fresh"/>, oldest
    /// first; when a damaged page stops the way forward, reads on from the newest end down to it.
    /// </summary>
    public static (int Copied, int Quarantined) CopyReadable(string aside, AnalyticsOutbox fresh)
    {
        var copied = 0;
        var quarantined = 0;
        var seen = new HashSet<long>();
        var tail = new List<Row>();
        long lastForward = long.MinValue;
        // Reading a database can write to it (a log replayed, a header touched), and the set-aside file
        // must stay as it was found: the rows are read from a throwaway copy.
        var copy = aside + ".reading";
        try
        {
            File.Copy(aside, copy, overwrite: true);
            if (File.Exists(aside + "-wal"))
                File.Copy(aside + "-wal", copy + "-wal", overwrite: true);
            FitHeaderToFile(copy);
            using var connection = AnalyticsOutbox.Connect(copy, SqliteOpenMode.ReadWrite);
            var forwardDone = Read(connection, "SELECT seq, id, name, parameters, logged_at FROM events ORDER BY seq", row =>
            {
                seen.Add(row.Sequence);
                lastForward = row.Sequence;
                Keep(row);
            });
            if (!forwardDone)
            {
                Read(connection, "SELECT seq, id, name, parameters, logged_at FROM events ORDER BY seq DESC", row =>
                {
                    if (row.Sequence > lastForward && seen.Add(row.Sequence))
                        tail.Add(row);
                });
                for (var i = tail.Count - 1; i >= 0; i--)
                    Keep(tail[i]);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Not even the connection or the first page: nothing more to copy; the file is kept whole.
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
            {
                try { File.Delete(copy + suffix); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        return (copied, quarantined);

        void Keep(Row row)
        {
            if (AnalyticsOutbox.TryDecode(row.Id, row.Name, row.Parameters, row.LoggedAt, out _, out var reason))
            {
                fresh.Restore((string)row.Id!, (string)row.Name!, (string)row.Parameters!, (long)row.LoggedAt!);
                copied++;
            }
            else
            {
                fresh.RestoreToQuarantine(row.Sequence, row.Id, row.Name, row.Parameters, row.LoggedAt, reason);
                quarantined++;
            }
        }
    }

    /// <summary>
    /// A truncated database still claims its old page count, and SQLite then refuses every page, the
    /// ones still there included; the copy is told how many pages it really has.
    /// </summary>
    private static void FitHeaderToFile(string copy)
    {
        using var file = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite);
        var header = new byte[100];
        if (file.Read(header) < header.Length || !header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8))
            return;
        var pageSize = (header[16] << 8) | header[17];
        if (pageSize == 1)
            pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
            return;
        var pages = file.Length / pageSize;
        if (pages == 0)
            return;
        file.SetLength(pages * pageSize);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(28, 4), (uint)pages);
        file.Position = 28;
        file.Write(header, 28, 4);
    }

    /// <summary>True when the query ran to its end; false when damage stopped it part way.</summary>
    private static bool Read(SqliteConnection connection, string sql, Action<Row> each)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var rows = command.ExecuteReader();
            while (rows.Read())
            {
                if (rows.GetValue(0) is not long seq)
                    continue;
                each(new Row(seq, Value(rows, 1), Value(rows, 2), Value(rows, 3), Value(rows, 4)));
            }
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static object? Value(SqliteDataReader rows, int ordinal)
    {
        var value = rows.GetValue(ordinal);
        return value is DBNull ? null : value;
    }

    /// <summary>A message safe for a log line: control characters (a NUL from a file or a peer) become '?'.</summary>
    public static string Printable(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
            b.Append(char.IsControl(c) ? '?' : c);
        return b.ToString();
    }

    private readonly record struct Row(long Sequence, object? Id, object? Name, object? Parameters, object? LoggedAt);
}
