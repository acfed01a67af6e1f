namespace CardSight.Framework;

/// <summary>
/// The one event bus of a context. A dispatch is synchronous: the commands bound to the key run
/// first, then the listeners in the order they were added, over the list as it stood when the
/// dispatch began.
/// </summary>
public interface IEventDispatcher
{
    void Dispatch(object key);

    void Dispatch(object key, object? data);

    void AddListener(object key, Action callback);

    void AddListener(object key, Action<IEvent> callback);

    void RemoveListener(object key, Action callback);

    void RemoveListener(object key, Action<IEvent> callback);

    bool HasListener(object key, Action callback);

    bool HasListener(object key, Action<IEvent> callback);
}
