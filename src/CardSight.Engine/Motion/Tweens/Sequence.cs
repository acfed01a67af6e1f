namespace CardSight.Engine;

/// <summary>
/// Tweens, gaps and callbacks laid out on one time line. Its members are driven by it (they no
/// longer play on their own); the sequence is itself a tween with a delay, loops and callbacks,
/// and its ease bends the time line (linear unless set).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, double At)> items = [];
    private double lastAppendAt;
    private double lastTime;
    private int lastLoop;

    internal Sequence(TweenManager manager)
        : base(manager, null, 0f)
    {
    }

    private protected override Ease DefaultEase => Ease.Linear;

    /// <summary>Number of tweens, gaps and callbacks on the time line.</summary>
    public int Count => items.Count;

    /// <summary>Puts a tween at the current end of the time line.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween, append: true);

    /// <summary>Puts a tween at the same start as the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendAt, tween, append: false);

    public Sequence Insert(float atSeconds, Tween tween) => Insert(atSeconds, tween, append: false);

    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(Manager, seconds));

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Insert(Duration, new IntervalTween(Manager, 0f).OnComplete(callback), append: false);
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Insert(atSeconds, new IntervalTween(Manager, 0f).OnComplete(callback), append: false);
    }

    private Sequence Insert(double at, Tween tween, bool append)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("this tween is already in a sequence", nameof(tween));
        if (tween.IsKilled) throw new ArgumentException("this tween was killed", nameof(tween));
        if (tween.HasStarted || HasStarted) throw new InvalidOperationException("sequences are put together before they (or their members) start playing");
        if (double.IsInfinity(tween.TotalDuration)) throw new ArgumentException("a tween that loops for ever cannot be in a sequence", nameof(tween));
        tween.Parent = this;
        if (append) lastAppendAt = at;
        items.Add((tween, Math.Max(0, at)));
        Duration = Math.Max(Duration, (float)(Math.Max(0, at) + tween.TotalDuration));
        return this;
    }

    private protected override void Capture()
    {
        lastTime = 0;
        lastLoop = 0;
    }

    private protected override void Evaluate(float progress, float eased)
    {
        var time = (double)eased * Duration;
        var loop = Loops == 1 ? 0 : (int)Math.Floor(Elapsed - Delay >= TotalDuration - Delay ? Loops - 1 : (Elapsed - Delay) / Math.Max(Duration, 1e-9));
        if (loop != lastLoop && LoopMode == LoopMode.Restart)
        {
            // A new loop: finish the old one first so no member's end is skipped, then start over.
            Drive(Duration, lastTime);
            for (var i = items.Count - 1; i >= 0; i--) items[i].Tween.ResetForLoop();
            lastTime = 0;
        }
        lastLoop = loop;
        Drive(time, lastTime);
        lastTime = time;
    }

    private void Drive(double time, double previous)
    {
        var backwards = time < previous;
        if (!backwards)
        {
            for (var i = 0; i < items.Count; i++) Move(items[i], time, false);
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--) Move(items[i], time, true);
        }
    }

    private static void Move((Tween Tween, double At) item, double time, bool backwards)
    {
        var t = item.Tween;
        if (t.IsKilled) return;
        var local = time - item.At;
        if (backwards)
        {
            if (!t.HasStarted) return;
            t.SetDirection(true);
            t.Goto(local, fire: true);
        }
        else
        {
            // Not reached yet and never started: nothing to write.
            if (local < 0 && !t.HasStarted) return;
            t.SetDirection(false);
            t.Goto(local, fire: true);
        }
    }

    internal override void MarkKilled(bool fire)
    {
        if (IsKilled) return;
        foreach (var (t, _) in items) t.MarkKilled(fire: false);
        base.MarkKilled(fire);
    }
}
