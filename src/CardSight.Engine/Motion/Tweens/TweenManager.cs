namespace CardSight.Engine;

/// <summary>
/// The tweens of one host, advanced by it once a frame (after the routines, with the animators).
/// Tweens made or killed while others advance take effect at the next pass, so the list never
/// changes under the loop; nothing is allocated per frame.
/// </summary>
public sealed class TweenManager
{
    private readonly EngineHost host;
    private readonly List<Tween> active = new(64);
    private readonly List<Tween> added = new(16);

    internal TweenManager(EngineHost host) => this.host = host;

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The random source of shakes; replace it with a seeded one for repeatable runs.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Tweens not killed yet (completed ones without auto-kill and paused ones included).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < active.Count; i++) if (Counts(active[i])) n++;
            for (var i = 0; i < added.Count; i++) if (Counts(added[i])) n++;
            return n;
        }
    }

    private static bool Counts(Tween t) => !t.IsKilled && t.Parent == null;

    internal double Now(bool unscaled) => unscaled ? host.Time.UnscaledTimeAsDouble : host.Time.TimeAsDouble;

    internal T Add<T>(T tween) where T : Tween
    {
        added.Add(tween);
        return tween;
    }

    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>A timer: <paramref name="callback"/> runs after <paramref name="seconds"/> (scaled unless set otherwise).</summary>
    public Tween DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new IntervalTween(this, seconds)).OnComplete(callback);
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, target, getter, setter, end, duration));
    }

    public Tween To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Vector2Tween(this, target, getter, setter, end, duration));
    }

    public Tween To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Vector3Tween(this, target, getter, setter, end, duration));
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new ColorTween(this, target, getter, setter, end, duration));
    }

    /// <summary>
    /// Ends every tween of <paramref name="target"/> (members of sequences excepted). Without
    /// <paramref name="complete"/> no completion runs; with it each jumps to its end and completes.
    /// Answers how many were killed.
    /// </summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0;
        var n = KillIn(active, target, complete);
        return n + KillIn(added, target, complete);
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        var n = 0;
        // A completion may start new tweens on the same target; those land in the added list, past this count.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsKilled || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
            if (Counts(active[i])) { active[i].Kill(complete); n++; }
        for (var i = 0; i < added.Count; i++)
            if (Counts(added[i])) { added[i].Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (var i = 0; i < active.Count; i++)
            if (Counts(active[i]) && ReferenceEquals(active[i].Target, target)) return true;
        for (var i = 0; i < added.Count; i++)
            if (Counts(added[i]) && ReferenceEquals(added[i].Target, target)) return true;
        return false;
    }

    /// <summary>One pass: every playing tween moves to where the clock puts it.</summary>
    internal void Advance()
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
        var n = active.Count;
        for (var i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.IsKilled || t.Parent != null) continue;
            if (t.TargetDestroyed)
            {
                t.Drop();
                continue;
            }
            try
            {
                t.Advance();
            }
            catch (Exception e)
            {
                // A failing setter or callback ends that tween only.
                Log.Exception(e, $"tween of {t.Target?.ToString() ?? "a value"}");
                t.Drop();
            }
        }
        var w = 0;
        for (var r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.IsKilled || t.Parent != null) continue;
            active[w++] = t;
        }
        active.RemoveRange(w, active.Count - w);
    }
}
