namespace CardSight.Engine;

/// <summary>
/// What <see cref="UIEvent"/> and <see cref="UIEvent{T}"/> share: calls configured in the template
/// (persistent) and listeners added by code. <see cref="RemoveAllListeners"/> removes only the
/// code-added ones, so a screen that rewires its button never loses what the template set up.
/// </summary>
public abstract class UIEventCalls<TListener> : ITemplateEvent
    where TListener : Delegate
{
    private readonly List<PersistentCall> persistent = [];
    private readonly List<TListener> listeners = [];

    private protected UIEventCalls()
    {
    }

    public abstract Type? ArgumentType { get; }

    public int ListenerCount => listeners.Count;

    public int PersistentCount => persistent.Count;

    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(TListener listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void AddPersistent(PersistentCall persistentCall)
    {
        ArgumentNullException.ThrowIfNull(persistentCall);
        persistent.Add(persistentCall);
    }

    /// <summary>A configured call given as code.</summary>
    public void AddPersistent(Action<object?> persistentCall) => AddPersistent(new PersistentCall(persistentCall));

    /// <summary>Persistent calls first, then code listeners, over a copy (a listener may rewire the event); a failing one is logged and the rest still run.</summary>
    private protected void InvokeAll(object? argument, Action<TListener> call)
    {
        foreach (var p in persistent.ToArray())
        {
            try { p.Invoke(argument); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
        foreach (var l in listeners.ToArray())
        {
            try { call(l); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}
