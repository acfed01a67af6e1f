using CardSight.Engine;

namespace CardSight.Framework;

/// <summary>
/// Event keys bound to command classes, and the per-class pools of command instances. A command
/// that throws is logged and counts as failed, so the dispatch that triggered it goes on.
/// </summary>
public sealed class CommandBinder : ICommandBinder
{
    private readonly Dictionary<object, CommandBinding> bindings = [];
    private readonly Dictionary<Type, CommandPool> pools = [];
    private readonly Stack<CommandRun> idleRuns = new();
    private readonly InjectionBinder injection;

    public CommandBinder(InjectionBinder injectionBinder)
    {
        ArgumentNullException.ThrowIfNull(injectionBinder);
        injection = injectionBinder;
    }

    internal EventDispatcher? Dispatcher { get; set; }

    public ICommandBinding Bind(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A once binding that has already fired is spent; binding its key again starts afresh.
        if (bindings.TryGetValue(key, out var existing) && !existing.Consumed) return existing;
        var binding = new CommandBinding(key);
        bindings[key] = binding;
        return binding;
    }

    public void Unbind(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bindings.Remove(key);
    }

    /// <summary>Whether <paramref name="key"/> has a binding that would still trigger.</summary>
    public bool IsBound(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return bindings.TryGetValue(key, out var b) && !b.Consumed;
    }

    /// <summary>The command classes bound to <paramref name="key"/> in their order, and whether they are pooled; none when unbound.</summary>
    public (IReadOnlyList<Type> Commands, bool Pooled) BindingOf(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!bindings.TryGetValue(key, out var b) || b.Consumed) return ([], false);
        return (b.Entries.Select(e => e.Type).ToArray(), b.IsPooled);
    }

    /// <summary>Number of finished instances of <typeparamref name="T"/> waiting in its pool.</summary>
    public int IdleCount<T>() where T : Command => pools.TryGetValue(typeof(T), out var p) ? p.IdleCount : 0;

    /// <summary>Every command class bound to any key, for validating their injections.</summary>
    internal IEnumerable<Type> BoundCommandTypes()
    {
        foreach (var b in bindings.Values)
            foreach (var e in b.Entries)
                yield return e.Type;
    }

    internal CommandBinding? Find(object key) => bindings.TryGetValue(key, out var b) ? b : null;

    internal void Trigger(CommandBinding binding, PooledEvent evt)
    {
        if (binding.Entries.Count == 0) return;
        if (binding.IsOnce)
        {
            if (binding.Consumed) return;
            binding.Consumed = true;
        }
        var run = idleRuns.Count > 0 ? idleRuns.Pop() : new CommandRun();
        run.Begin(this, binding, evt);
        evt.Hold();
        run.Run();
    }

    internal void Start(CommandRun run, CommandEntry entry)
    {
        Command? command = null;
        try
        {
            CommandPool? pool = null;
            if (run.Binding.IsPooled)
            {
                pool = entry.Pool ??= PoolFor(entry);
                command = pool.Rent();
            }
            else
            {
                command = entry.Create();
                // A fresh instance is the caller's to keep, and so is the event it holds.
                run.Event.Escaped = true;
            }
            command.Begin(run, pool);
            (entry.Injector ??= injection.InjectorFor(entry.Type)).Inject(command, run.Event, null);
            command.Execute();
        }
        catch (Exception e)
        {
            Log.Exception(e, FrameworkErrors.CommandFailed(entry.Type, run.Event.Type));
            if (command == null)
            {
                // Not even created: the step has failed without an instance to report it.
                run.CommandFinished(failed: true);
                return;
            }
            command.FailFromException();
        }
        command.EndExecute();
    }

    internal void Completed(CommandRun run)
    {
        var binding = run.Binding;
        if (binding.IsOnce && bindings.TryGetValue(binding.Key, out var current) && ReferenceEquals(current, binding))
            bindings.Remove(binding.Key);
        var evt = run.Event;
        run.Begin(this, null!, null!);
        idleRuns.Push(run);
        if (Dispatcher != null) Dispatcher.Let(evt);
        else evt.Let();
    }

    private CommandPool PoolFor(CommandEntry entry)
    {
        if (!pools.TryGetValue(entry.Type, out var pool))
        {
            pool = new CommandPool(entry.Create);
            pools.Add(entry.Type, pool);
        }
        return pool;
    }
}
