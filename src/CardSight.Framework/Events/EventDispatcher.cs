using CardSight.Engine;

namespace CardSight.Framework;

/// <summary>
/// The event bus. Keys are compared by value and kind, so a string key never meets an enumeration
/// key. A listener or command that throws is logged and the dispatch goes on with the next one:
/// one faulty handler must not silence the others.
/// </summary>
public sealed class EventDispatcher : IEventDispatcher
{
    private readonly Dictionary<object, ListenerList> listeners = [];
    private readonly Stack<PooledEvent> eventPool = new();
    private readonly CommandBinder? commands;

    /// <summary>A dispatcher with listeners only.</summary>
    public EventDispatcher()
    {
    }

    /// <summary>A dispatcher that triggers the commands of <paramref name="commandBinder"/> before its listeners.</summary>
    public EventDispatcher(CommandBinder commandBinder)
    {
        ArgumentNullException.ThrowIfNull(commandBinder);
        commands = commandBinder;
        commandBinder.Dispatcher = this;
    }

    public void Dispatch(object key) => Dispatch(key, null);

    public void Dispatch(object key, object? data)
    {
        ArgumentNullException.ThrowIfNull(key);
        var binding = commands?.Find(key);
        Listener[]? snapshot = null;
        if (listeners.TryGetValue(key, out var list) && list.Items.Length > 0) snapshot = list.Items;
        if (binding == null && snapshot == null) return;

        var evt = eventPool.Count > 0 ? eventPool.Pop() : new PooledEvent();
        evt.Begin(key, data);
        try
        {
            if (binding != null) commands!.Trigger(binding, evt);
            if (snapshot != null) CallListeners(snapshot, evt);
        }
        finally
        {
            Let(evt);
        }
    }

    private static void CallListeners(Listener[] snapshot, PooledEvent evt)
    {
        for (var i = 0; i < snapshot.Length; i++)
        {
            var l = snapshot[i];
            try
            {
                if (l.Plain != null)
                {
                    l.Plain();
                }
                else
                {
                    evt.Escaped = true;
                    l.WithEvent!(evt);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, FrameworkErrors.ListenerFailed(evt.Type, l.Callback));
            }
        }
    }

    internal void Let(PooledEvent evt)
    {
        if (evt.Let()) eventPool.Push(evt);
    }

    public void AddListener(object key, Action callback) => Add(key, callback);

    public void AddListener(object key, Action<IEvent> callback) => Add(key, callback);

    public void RemoveListener(object key, Action callback) => Remove(key, callback);

    public void RemoveListener(object key, Action<IEvent> callback) => Remove(key, callback);

    public bool HasListener(object key, Action callback) => Has(key, callback);

    public bool HasListener(object key, Action<IEvent> callback) => Has(key, callback);

    /// <summary>Number of listeners of <paramref name="key"/>, both shapes together.</summary>
    public int ListenerCount(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return listeners.TryGetValue(key, out var list) ? list.Items.Length : 0;
    }

    // A callback is a listener or it is not: adding it again keeps its one place in the order,
    // so a handler can never run twice for one dispatch.
    private void Add(object key, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(callback);
        if (!listeners.TryGetValue(key, out var list))
        {
            list = new ListenerList();
            listeners.Add(key, list);
        }
        list.Add(callback);
    }

    private void Remove(object key, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (callback == null) return;
        if (listeners.TryGetValue(key, out var list)) list.Remove(callback);
    }

    private bool Has(object key, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        return callback != null && listeners.TryGetValue(key, out var list) && list.IndexOf(callback) >= 0;
    }
}
