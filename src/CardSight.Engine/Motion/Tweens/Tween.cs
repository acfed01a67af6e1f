namespace CardSight.Engine;

/// <summary>
/// One value moving over time. A tween plays as soon as it is made; its position is derived from
/// the host's absolute clock (scaled or unscaled) against the moment it was anchored, never from
/// summed frame deltas, so a long frame lands exactly where the clock says. It reads its start
/// value when its delay is over, so whatever the caller set just before is where it starts.
/// </summary>
public abstract class Tween
{
    private double anchorClock;
    private double anchorPosition;
    private float overshoot = float.NaN;
    private float period = float.NaN;
    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;
    private Action? onRewind;
    private Action? onKill;

    private protected Tween(TweenManager manager, object? target, float duration)
    {
        Manager = manager;
        Target = target;
        Duration = Math.Max(0f, duration);
        anchorClock = manager.Now(false);
    }

    internal TweenManager Manager { get; }

    /// <summary>The object <see cref="TweenManager.Kill"/> finds this tween by.</summary>
    public object? Target { get; private set; }

    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    public bool UnscaledTime { get; private set; }

    public bool AutoKill { get; private set; } = true;

    /// <summary>Seconds from the start of the delay to the current point (0 .. delay + duration × loops).</summary>
    public double Elapsed { get; private set; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    /// <summary>Not killed (a completed tween with auto-kill is no longer active).</summary>
    public bool IsActive => !IsKilled;

    public bool IsPlaying { get; private set; } = true;

    public bool IsBackwards { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>The delay is over and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    internal bool IsKilled { get; private set; }

    internal Sequence? Parent { get; set; }

    private protected virtual Ease DefaultEase => Manager.DefaultEase;

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        overshoot = float.NaN;
        period = float.NaN;
        return this;
    }

    /// <summary>An ease with an explicit Back overshoot or elastic amplitude, and elastic period.</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = float.NaN)
    {
        Ease = ease;
        overshoot = overshootOrAmplitude;
        this.period = period;
        return this;
    }

    /// <summary>An ease by name, as data gives it ("OutBack").</summary>
    public Tween SetEase(string easeName) => SetEase(Eases.Parse(easeName));

    /// <summary>Runs on unscaled time: neither slowed nor stopped by the time scale.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (UnscaledTime == unscaled) return this;
        UnscaledTime = unscaled;
        Reanchor();
        return this;
    }

    /// <summary>Number of loops (−1 for ever) and how each next loop starts.</summary>
    public Tween SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopMode = mode;
        return this;
    }

    /// <summary>With false the tween stays after completing (paused at its end), to be played backwards or restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs when the delay is over and the start value has been read.</summary>
    public Tween OnStart(Action? action)
    {
        onStart = action;
        return this;
    }

    /// <summary>Runs after every evaluation.</summary>
    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Runs when the tween reaches its end playing forwards, or is completed or killed with completion.</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Runs when the tween reaches its start playing backwards.</summary>
    public Tween OnRewind(Action? action)
    {
        onRewind = action;
        return this;
    }

    /// <summary>Runs when the tween is killed, with or without completion.</summary>
    public Tween OnKill(Action? action)
    {
        onKill = action;
        return this;
    }

    /// <summary>Resumes in the direction it was playing (tweens play from creation; this is for paused ones).</summary>
    public Tween Play()
    {
        if (IsKilled || IsPlaying) return this;
        if (IsBackwards ? Elapsed <= 0 : Elapsed >= TotalDuration) return this;
        IsPlaying = true;
        Reanchor();
        return this;
    }

    public Tween PlayForward()
    {
        if (IsKilled) return this;
        IsBackwards = false;
        IsPlaying = Elapsed < TotalDuration;
        Reanchor();
        return this;
    }

    /// <summary>
    /// Plays towards the start. A tween that has not moved yet is rewound where it is: nothing is
    /// written and its completion never runs.
    /// </summary>
    public Tween PlayBackwards()
    {
        if (IsKilled) return this;
        IsBackwards = true;
        IsPlaying = true;
        Reanchor();
        return this;
    }

    public Tween Pause()
    {
        if (IsKilled || !IsPlaying) return this;
        SyncToClock();
        IsPlaying = false;
        return this;
    }

    /// <summary>Back to the start value and playing forwards again (the delay included).</summary>
    public Tween Restart()
    {
        if (IsKilled) return this;
        IsBackwards = false;
        IsComplete = false;
        Goto(0, fire: false);
        IsPlaying = true;
        Reanchor();
        return this;
    }

    /// <summary>Jumps to the end and runs the completion (then the kill, with auto-kill).</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        IsBackwards = false;
        Goto(TotalDuration, fire: true);
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete)
        {
            var keep = AutoKill;
            AutoKill = false;
            IsBackwards = false;
            // An endless tween completes at the end of its current loop's value.
            Goto(Loops < 0 ? Delay + Duration : TotalDuration, fire: true, forceComplete: true);
            AutoKill = keep;
        }
        MarkKilled(fire: true);
    }

    /// <summary>Kills without any callback (a destroyed target).</summary>
    internal void Drop() => MarkKilled(fire: false);

    internal virtual void MarkKilled(bool fire)
    {
        if (IsKilled) return;
        IsKilled = true;
        IsPlaying = false;
        if (fire) onKill?.Invoke();
    }

    internal bool TargetDestroyed => Target is EngineObject { IsDestroyed: true };

    /// <summary>Moves to the point the clock gives now (called by the manager each frame).</summary>
    internal void Advance()
    {
        if (!IsPlaying || IsKilled) return;
        Goto(ClockPosition(), fire: true);
    }

    private double ClockPosition()
    {
        var now = Manager.Now(UnscaledTime);
        return anchorPosition + ((IsBackwards ? -1.0 : 1.0) * (now - anchorClock));
    }

    private void SyncToClock() => Elapsed = Math.Clamp(ClockPosition(), 0, TotalDuration);

    private void Reanchor()
    {
        anchorClock = Manager.Now(UnscaledTime);
        anchorPosition = Elapsed;
    }

    /// <summary>Evaluates at a point of the tween's own time and runs the callbacks that crossing to it implies.</summary>
    internal void Goto(double position, bool fire, bool forceComplete = false)
    {
        var total = TotalDuration;
        position = Math.Clamp(position, 0, total);
        Elapsed = position;
        var local = position - Delay;
        if (IsBackwards && position <= 0 && !HasStarted)
        {
            // Never moved: rewinding leaves the target as it is.
            Rewound(fire);
            return;
        }
        if (local < 0)
        {
            if (HasStarted) Evaluate(0, 0);
            if (IsBackwards && position <= 0) Rewound(fire);
            return;
        }
        if (!HasStarted)
        {
            HasStarted = true;
            Capture();
            if (fire) onStart?.Invoke();
        }
        var atEnd = position >= total || forceComplete;
        EvaluateLocal(local, atEnd);
        if (fire) onUpdate?.Invoke();
        if (IsKilled) return;
        if (atEnd && (!IsBackwards || forceComplete))
        {
            if (IsComplete) return;
            IsComplete = true;
            IsPlaying = false;
            if (fire) onComplete?.Invoke();
            if (AutoKill && Parent == null) MarkKilled(fire);
            return;
        }
        IsComplete = false;
        if (IsBackwards && position <= 0) Rewound(fire);
    }

    private void Rewound(bool fire)
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsComplete = false;
        if (fire) onRewind?.Invoke();
    }

    private void EvaluateLocal(double local, bool atEnd)
    {
        if (Duration <= 0f)
        {
            Evaluate(1f, 1f);
            return;
        }
        int loop;
        double t;
        if (atEnd)
        {
            // An endless tween completed by force ends on its first loop's end value.
            loop = Loops > 0 ? Loops - 1 : 0;
            t = Duration;
        }
        else
        {
            loop = (int)Math.Floor(local / Duration);
            t = local - ((double)loop * Duration);
            if (Loops > 0 && loop >= Loops)
            {
                loop = Loops - 1;
                t = Duration;
            }
        }
        var progress = (float)(t / Duration);
        if (LoopMode == LoopMode.Yoyo && (loop & 1) == 1) progress = 1f - progress;
        var ease = Ease == Ease.Unset ? DefaultEase : Ease;
        Evaluate(progress, Eases.Evaluate(ease, progress, overshoot, period));
    }

    /// <summary>Reads the start value (once, when the delay is over).</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at a linear progress and its eased form (0 at the start, 1 at the end).</summary>
    private protected abstract void Evaluate(float progress, float eased);

    internal void SetDirection(bool backwards)
    {
        IsBackwards = backwards;
        if (backwards || Elapsed < TotalDuration) IsPlaying = true;
    }

    /// <summary>Back to "not started", for a sequence replaying its loops.</summary>
    internal void ResetForLoop()
    {
        Elapsed = 0;
        IsComplete = false;
        IsPlaying = true;
    }
}
