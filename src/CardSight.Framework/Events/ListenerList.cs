namespace CardSight.Framework;

/// <summary>
/// The listeners of one key. Adding or removing replaces the array, so a dispatch that took the
/// array when it began keeps seeing the list of that moment, without a copy on the dispatch path.
/// </summary>
internal sealed class ListenerList
{
    public Listener[] Items { get; private set; } = [];

    public bool Add(Delegate callback)
    {
        if (IndexOf(callback) >= 0) return false;
        var items = Items;
        var next = new Listener[items.Length + 1];
        Array.Copy(items, next, items.Length);
        next[^1] = new Listener(callback);
        Items = next;
        return true;
    }

    public bool Remove(Delegate callback)
    {
        var i = IndexOf(callback);
        if (i < 0) return false;
        var items = Items;
        var next = new Listener[items.Length - 1];
        Array.Copy(items, 0, next, 0, i);
        Array.Copy(items, i + 1, next, i, items.Length - i - 1);
        Items = next;
        return true;
    }

    public int IndexOf(Delegate callback)
    {
        var items = Items;
        for (var i = 0; i < items.Length; i++)
            if (items[i].Callback.Equals(callback)) return i;
        return -1;
    }
}
