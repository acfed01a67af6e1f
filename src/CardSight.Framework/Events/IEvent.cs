namespace CardSight.Framework;

/// <summary>
/// One dispatch of an event: the key it was raised with and its payload. The object is the
/// dispatcher's and is reused once nothing can still read it, so keep <see cref="Data"/>, not the event.
/// </summary>
public interface IEvent
{
    /// <summary>The key the event was raised with (an enumeration value or a string).</summary>
    object Type { get; }

    /// <summary>The payload, or null for an event raised without data.</summary>
    object? Data { get; }
}
