namespace CardSight.Framework;

/// <summary>One command class of a binding, with its factory; pool and injector are looked up once, at first use.</summary>
internal sealed class CommandEntry(Type type, Func<Command> create)
{
    public Type Type { get; } = type;

    public Func<Command> Create { get; } = create;

    public CommandPool? Pool { get; set; }

    public Injector? Injector { get; set; }
}
