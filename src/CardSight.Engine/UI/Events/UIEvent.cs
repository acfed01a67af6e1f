namespace CardSight.Engine;

/// <summary>
/// A UI event with two kinds of listeners: calls configured in the template (persistent) and
/// listeners added by code. <see cref="RemoveAllListeners"/> removes only the code-added ones, so a
/// screen that rewires its button never loses what the template set up.
/// </summary>
public sealed class UIEvent : ITemplateEvent
{
    private readonly List<PersistentCall> persistent = [];
    private readonly List<Action> listeners = [];

    public Type? ArgumentType => null;

    public int ListenerCount => listeners.Count;

    public int PersistentCount => persistent.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    public void AddPersistent(PersistentCall persistentCall)
    {
        ArgumentNullException.ThrowIfNull(persistentCall);
        persistent.Add(persistentCall);
    }

    /// <summary>A configured call given as code.</summary>
    public void AddPersistent(Action<object?> persistentCall) => AddPersistent(new PersistentCall(persistentCall));

    /// <summary>Persistent calls first, then code listeners, over a copy (a listener may rewire the event).</summary>
    public void Invoke()
    {
        foreach (var p in persistent.ToArray()) Safe(() => p.Invoke(null));
        foreach (var l in listeners.ToArray()) Safe(l);
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "UI event listener"); }
    }
}
