/*
 * Records what a fluent chain such as Bind(key).To<A>().InSequence() declares for one event key.
 * Each call changes this object and returns it, so flags and commands may be given in any order;
 * CommandRun reads IsSequence and Entries when the key is dispatched.
 */
namespace CardSight.Framework;

internal sealed class CommandBinding(object key) : ICommandBinding
{
    public object Key { get; } = key;

    public List<CommandEntry> Entries { get; } = [];

    public bool IsPooled { get; private set; }

    public bool IsSequence { get; private set; }

    public bool IsOnce { get; private set; }

    /// <summary>A once binding has been triggered; it triggers no more, even while its run is still going.</summary>
    public bool Consumed { get; set; }

    public ICommandBinding To<T>() where T : Command, new()
    {
        // No duplicate check: a class added twice gets two entries and starts twice per run.
        Entries.Add(new CommandEntry(typeof(T), static () => new T()));
        return this;
    }

    public ICommandBinding Pooled()
    {
        IsPooled = true;
        return this;
    }

    public ICommandBinding InSequence()
    {
        IsSequence = true;
        return this;
    }

    public ICommandBinding Once()
    {
        IsOnce = true;
        return this;
    }
}
