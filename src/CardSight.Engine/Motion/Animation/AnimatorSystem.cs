namespace CardSight.Engine;

/// <summary>
/// The enabled animators of one host, advanced once a frame in the order they were enabled. An
/// animator disabled during the pass leaves a hole that is closed after it, so the loop never sees
/// the list change under it.
/// </summary>
public sealed class AnimatorSystem
{
    private readonly EngineHost host;
    private Animator?[] items = new Animator?[32];
    private int count;
    private int holes;

    internal AnimatorSystem(EngineHost host) => this.host = host;

    /// <summary>Animators enabled now.</summary>
    public int Count => count - holes;

    internal void Add(Animator a)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = a;
    }

    internal void Remove(Animator a)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(items[i], a)) continue;
            items[i] = null;
            holes++;
            return;
        }
    }

    internal void Advance()
    {
        var time = host.Time;
        var n = count;
        for (var i = 0; i < n; i++)
        {
            var a = items[i];
            if (a == null || a.IsDestroyed) continue;
            try
            {
                a.AdvanceFrame(a.UnscaledTime ? time.UnscaledTimeAsDouble : time.TimeAsDouble);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator on {a.Name}");
            }
        }
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
            if (items[r] != null) items[w++] = items[r];
        for (var i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
