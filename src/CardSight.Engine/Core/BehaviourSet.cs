/*
 * Runs the start and per-frame hooks of enabled behaviours for EngineHost.Step. Add appends to one
 * array and queues whatever has not started; RunStarts empties that queue. Step calls RunStarts
 * before the fixed, update and late-update passes, because these skip anything not started, and
 * calls Compact last.
 */
namespace CardSight.Engine;

/// <summary>
/// The enabled behaviours, in the order they were enabled. Removal during a frame leaves a hole
/// that is compacted at the end of the frame, so the per-frame loops never see the list change
/// under them and allocate nothing.
/// </summary>
internal sealed class BehaviourSet
{
    private Behaviour?[] items = new Behaviour?[256];
    private readonly List<Behaviour> pendingStart = [];
    private Behaviour[] startBuffer = new Behaviour[64];
    /// <summary>
    /// End of the used slots, holes included, so also the index the next Add writes to.
    /// </summary>
    private int count;
    private int holes;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.EnabledSlot = count;
        items[count++] = b;
        if (!b.Started) pendingStart.Add(b);
    }

    public void Remove(Behaviour b)
    {
        // Disabling a tree of thousands of objects would otherwise search the set once per object.
        var slot = b.EnabledSlot;
        if (slot >= 0 && slot < count && ReferenceEquals(items[slot], b))
        {
            items[slot] = null;
            b.EnabledSlot = -1;
            holes++;
            return;
        }
        for (var i = count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(items[i], b))
            {
                items[i] = null;
                holes++;
                return;
            }
        }
    }

    public void RunStarts()
    {
        // A start hook may enable more behaviours, which Add queues; looping until the queue is
        // empty starts them in this same call.
        while (pendingStart.Count > 0)
        {
            var n = pendingStart.Count;
            if (startBuffer.Length < n) startBuffer = new Behaviour[Math.Max(n, startBuffer.Length * 2)];
            pendingStart.CopyTo(startBuffer);
            pendingStart.Clear();
            for (var i = 0; i < n; i++)
            {
                var b = startBuffer[i];
                startBuffer[i] = null!;
                // One disabled while it waited is dropped here, and Add queues it again on its
                // next enabling.
                if (b.EnabledState && !b.Started && !b.IsDestroyed) b.InvokeStart();
            }
        }
    }

    public void RunUpdate()
    {
        // Behaviours added during the pass land at n or beyond and wait for the next one; a
        // removed one reads as null and fails the pattern.
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is { Started: true, EnabledState: true } && b.Traits.HasUpdate) b.InvokeUpdate();
        }
    }

    public void RunFixedUpdate()
    {
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is { Started: true, EnabledState: true } && b.Traits.HasFixedUpdate) b.InvokeFixedUpdate();
        }
    }

    public void RunLateUpdate()
    {
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is { Started: true, EnabledState: true } && b.Traits.HasLateUpdate) b.InvokeLateUpdate();
        }
    }

    public void Compact()
    {
        if (holes == 0) return;
        var w = 0;
        // With A, a hole and C, C moves to slot 1, slot 2 is cleared and count becomes 2. As w
        // never passes r, no unread entry is overwritten.
        for (var r = 0; r < count; r++)
        {
            if (items[r] is { } b)
            {
                b.EnabledSlot = w;
                items[w++] = b;
            }
        }
        for (var i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
