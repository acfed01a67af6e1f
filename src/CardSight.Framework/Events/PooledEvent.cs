namespace CardSight.Framework;

/// <summary>
/// The dispatcher's event object. It goes back to the pool when the dispatch and every command run
/// that holds it have ended, unless it was handed to code that may keep it (a listener of the
/// event shape, or a command that is not pooled): then it is left to the collector.
/// </summary>
internal sealed class PooledEvent : IEvent
{
    private int holders;

    public object Type { get; private set; } = null!;

    public object? data { get; private set; }

    /// <summary>Handed to code that may keep it past its dispatch; never reused.</summary>
    public bool Escaped { get; set; }

    public void Begin(object type, object? data)
    {
        Type = type;
        this.data = data;
        Escaped = false;
        holders = 1;
    }

    public void Hold() => holders++;

    /// <summary>True when the last holder let go and the object may be reused.</summary>
    public bool Let()
    {
        if (--holders > 0) return false;
        if (Escaped) return false;
        Type = null!;
        data = null;
        return true;
    }
}
