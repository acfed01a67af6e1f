namespace CardSight.Framework;

/// <summary>
/// One action bound to an event. Each triggering injects the instance and calls <see cref="Execute"/>;
/// the command has finished when Execute returns, unless it called <see cref="Retain"/> during
/// Execute, in which case it finishes when it calls <see cref="Release"/>. <see cref="Fail"/> ends it
/// as failed: its sequence stops and a pooled instance is not used again.
/// </summary>
public abstract class Command
{
    private CommandRun? run;
    private CommandPool? pool;
    private bool executing;

    public bool IsRetained { get; private set; }

    public bool IsFailed { get; private set; }

    /// <summary>True from the start of Execute until the command has finished.</summary>
    public bool IsRunning => run != null;

    public virtual void Execute()
    {
    }

    /// <summary>Keeps the command (and its sequence) running past the end of Execute; only effective while it runs.</summary>
    public virtual void Retain()
    {
        if (run == null) return;
        IsRetained = true;
    }

    /// <summary>Finishes a retained command; a sequence it belongs to goes on from here, synchronously.</summary>
    public virtual void Release()
    {
        if (run == null || !IsRetained) return;
        IsRetained = false;
        if (!executing) Finish();
    }

    public void Fail()
    {
        if (run == null || IsFailed) return;
        IsFailed = true;
        IsRetained = false;
        if (!executing) Finish();
    }

    internal void Begin(CommandRun owner, CommandPool? from)
    {
        run = owner;
        pool = from;
        IsRetained = false;
        IsFailed = false;
        executing = true;
    }

    /// <summary>Called by the binder once Execute has returned (or thrown, which has failed the command).</summary>
    internal void EndExecute()
    {
        executing = false;
        if (!IsRetained) Finish();
    }

    internal void FailFromException()
    {
        IsFailed = true;
        IsRetained = false;
    }

    private void Finish()
    {
        var owner = run!;
        var home = pool;
        var failed = IsFailed;
        run = null;
        pool = null;
        IsRetained = false;
        // The run may start the next command of a sequence right here; this instance goes back to
        // its pool only afterwards, so a sequence naming one class twice gets two instances.
        owner.CommandFinished(failed);
        if (!failed) home?.Return(this);
    }
}
