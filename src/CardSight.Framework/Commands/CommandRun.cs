namespace CardSight.Framework;

/// <summary>
/// One triggering of a binding: its commands, the event they share, and how far a sequence has got.
/// Runs are pooled by the binder, so a dispatch to pooled commands allocates nothing.
/// </summary>
internal sealed class CommandRun
{
    private CommandBinder binder = null!;
    private int next;
    private int outstanding;
    private bool advancing;
    private bool stepFinished;
    private bool stopped;

    public CommandBinding Binding { get; private set; } = null!;

    public PooledEvent Event { get; private set; } = null!;

    public void Begin(CommandBinder owner, CommandBinding binding, PooledEvent evt)
    {
        binder = owner;
        Binding = binding;
        Event = evt;
        next = 0;
        outstanding = 0;
        advancing = false;
        stepFinished = false;
        stopped = false;
    }

    public void Run()
    {
        if (Binding.IsSequence) Advance();
        else StartAll();
    }

    private void StartAll()
    {
        var entries = Binding.Entries;
        var count = entries.Count;
        outstanding = count;
        advancing = true;
        for (var i = 0; i < count; i++) binder.Start(this, entries[i]);
        advancing = false;
        if (outstanding == 0) Complete();
    }

    // A loop, not recursion: a long sequence of commands that finish at once stays flat on the stack.
    private void Advance()
    {
        advancing = true;
        var entries = Binding.Entries;
        while (!stopped && next < entries.Count)
        {
            stepFinished = false;
            binder.Start(this, entries[next++]);
            if (!stepFinished)
            {
                advancing = false;
                return;
            }
        }
        advancing = false;
        Complete();
    }

    public void CommandFinished(bool failed)
    {
        if (Binding.IsSequence)
        {
            stepFinished = true;
            if (failed) stopped = true;
            if (!advancing) Advance();
            return;
        }
        outstanding--;
        if (!advancing && outstanding == 0) Complete();
    }

    private void Complete() => binder.Completed(this);
}
