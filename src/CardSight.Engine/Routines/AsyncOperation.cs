namespace CardSight.Engine;

/// <summary>
/// Work that finishes in a later frame (a resource load, a web request). It is completed on the
/// main thread, so <see cref="Completed"/> handlers and routines waiting on it run there.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    public float Progress { get; protected set; }

    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done; call on the main thread.</summary>
    protected internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = completed;
        completed = null;
        try { c?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "AsyncOperation.Completed handler"); }
    }
}
