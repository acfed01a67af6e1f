namespace CardSight.Engine;

/// <summary>A behaviour type and its configured field values, from which each animator makes its own instance.</summary>
internal sealed class StateBehaviourRecipe(Type type, IReadOnlyList<(MemberSetter Member, object? Value)> values)
{
    public Type Type { get; } = type;

    public StateBehaviour Create()
    {
        var b = (StateBehaviour)Activator.CreateInstance(Type)!;
        foreach (var (m, v) in values) m.Set!(b, v);
        return b;
    }
}
