namespace CardSight.Framework;

/// <summary>The commands of one event key and how they run.</summary>
public interface ICommandBinding
{
    /// <summary>Adds a command class; the classes run in the order they were added.</summary>
    ICommandBinding To<T>() where T : Command, new();

    /// <summary>Instances come from a per-class pool and return to it when they finish.</summary>
    ICommandBinding Pooled();

    /// <summary>Each command starts when the one before it has finished; a failure stops the rest.</summary>
    ICommandBinding InSequence();

    /// <summary>The binding runs for the first dispatch only and is removed when its commands have run.</summary>
    ICommandBinding Once();
}
