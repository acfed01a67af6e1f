namespace CardSight.Engine;

/// <summary>
/// A field that a template fills with calls configured as data (a button's click, a toggle's
/// change): each entry names a target object, a component type, a method and an optional argument.
/// </summary>
public interface ITemplateEvent
{
    /// <summary>The argument type the event passes to its listeners, or null for none.</summary>
    Type? ArgumentType { get; }

    /// <summary>Adds a configured call; it survives the removal of code-added listeners.</summary>
    void AddPersistent(Action<object?> persistentCall);
}
