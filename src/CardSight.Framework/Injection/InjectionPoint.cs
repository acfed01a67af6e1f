namespace CardSight.Framework;

/// <summary>One [Inject] property of a class, with a setter compiled once.</summary>
internal sealed class InjectionPoint(Type owner, string name, Type propertyType, Action<object, object?>? setter)
{
    public Type Owner { get; } = owner;

    public string Name { get; } = name;

    public Type PropertyType { get; } = propertyType;

    /// <summary>Null when the property cannot be written; validation reports it.</summary>
    public Action<object, object?>? Setter { get; } = setter;

    /// <summary>Receives the event being dispatched when the target is a command.</summary>
    public bool IsEvent { get; } = propertyType == typeof(IEvent);
}
