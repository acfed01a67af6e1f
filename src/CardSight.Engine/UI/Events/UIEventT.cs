namespace CardSight.Engine;

/// <summary>A UI event that passes a value (a toggle's state, a slider's value); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T> : ITemplateEvent
{
    private readonly List<PersistentCall> persistent = [];
    private readonly List<Action<T>> listeners = [];

    public Type? ArgumentType => typeof(T);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    public void AddPersistent(PersistentCall persistentCall)
    {
        ArgumentNullException.ThrowIfNull(persistentCall);
        persistent.Add(persistentCall);
    }

    /// <summary>A configured call given as code.</summary>
    public void AddPersistent(Action<object?> persistentCall) => AddPersistent(new PersistentCall(persistentCall));

    public void Invoke(T value)
    {
        foreach (var p in persistent.ToArray())
        {
            try { p.Invoke(value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}
