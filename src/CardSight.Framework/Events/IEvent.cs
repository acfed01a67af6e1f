namespace CardSight.Framework;

/// <summary>
/// One dispatch of an event: the key it was raised with and its payload. An event handed to a
/// listener or to a command that is not pooled is never reused. A pooled command's event is reused
/// once the command has finished (like the command itself), so a pooled command that needs the
/// payload after Execute keeps <see cref="data"/> or retains itself.
/// </summary>
public interface IEvent
{
    /// <summary>The key the event was raised with (an enumeration value or a string).</summary>
    object Type { get; }

    /// <summary>The payload, or null for an event raised without data.</summary>
    object? data { get; }
}
