namespace CardSight.Engine;

/// <summary>Receives every log line; called under the log's lock, so it must not log itself.</summary>
public interface ILogSink
{
    void Receive(LogEntry entry);
}
