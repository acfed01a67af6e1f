/*
 * Adds itself to Log when constructed and leaves it on Dispose, so hold it in a using statement.
 * Receive appends under a lock, Entries copies the list under the same lock, and the other readers
 * work on such a copy, so tests may read while entries still arrive.
 */
using CardSight.Engine;

namespace CardSight.TestSupport;

/// <summary>An in-memory copy of the log for the time it is alive; tests assert on it.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];

    public LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public IReadOnlyList<string> Messages => Entries.Select(e => e.Message).ToArray();

    public IReadOnlyList<string> Lines => Entries.Select(e => Log.Prefix(e.Level) + e.Message).ToArray();

    /// <summary>
    /// The copy is taken when Of is called; entries logged later do not appear, even if the result
    /// is enumerated afterwards.
    /// </summary>
    public IEnumerable<string> Of(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public int Count(string message) => Entries.Count(e => e.Message == message);

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    public void Receive(LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }

    public void Dispose() => Log.RemoveSink(this);
}
