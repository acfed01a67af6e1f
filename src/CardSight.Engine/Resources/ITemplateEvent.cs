namespace CardSight.Engine;

/// <summary>
/// A field that a template fills with calls configured as data (a button's click, a toggle's
/// change): each entry names a target object, a component type, a method and an optional argument.
/// </summary>
public interface ITemplateEvent
{
    /// <summary>The argument type the event passes to its listeners, or null for none.</summary>
    Type? ArgumentType { get; }

    /// <summary>The configured calls, in order; they survive the removal of code-added listeners.</summary>
    IReadOnlyList<PersistentCall> PersistentCalls { get; }

    void AddPersistent(PersistentCall persistentCall);
}
