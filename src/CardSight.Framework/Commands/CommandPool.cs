namespace CardSight.Framework;

/// <summary>The idle instances of one command class; a running (retained) instance is never in here.</summary>
internal sealed class CommandPool(Func<Command> create)
{
    private readonly Stack<Command> idle = new();

    public int IdleCount => idle.Count;

    public Command Rent() => idle.Count > 0 ? idle.Pop() : create();

    public void Return(Command command) => idle.Push(command);
}
