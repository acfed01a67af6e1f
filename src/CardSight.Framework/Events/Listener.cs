namespace CardSight.Framework;

/// <summary>One listener, in either of its two shapes, split once when added so a dispatch does no type test.</summary>
internal readonly struct Listener
{
    public Listener(Delegate callback)
    {
        Callback = callback;
        Plain = callback as Action;
        WithEvent = callback as Action<IEvent>;
    }

    public Delegate Callback { get; }

    public Action? Plain { get; }

    public Action<IEvent>? WithEvent { get; }
}
