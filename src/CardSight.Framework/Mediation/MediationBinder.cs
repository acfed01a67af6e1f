namespace CardSight.Framework;

/// <summary>View classes and their mediator classes. A view of a class derived from a bound one gets the nearest bound class's mediators.</summary>
public sealed class MediationBinder : IMediationBinder
{
    private readonly Dictionary<Type, MediationBinding> bindings = [];

    public IMediationBinding BindView<TView>() where TView : View
    {
        if (!bindings.TryGetValue(typeof(TView), out var binding))
        {
            binding = new MediationBinding(typeof(TView));
            bindings.Add(typeof(TView), binding);
        }
        return binding;
    }

    /// <summary>Whether a view of <paramref name="viewType"/> would get a mediator.</summary>
    public bool IsBound(Type viewType) => Find(viewType) != null;

    /// <summary>The mediator classes a view of exactly <paramref name="viewType"/> was bound to; none when it was not.</summary>
    public IReadOnlyList<Type> MediatorsOf(Type viewType) =>
        bindings.TryGetValue(viewType, out var b) ? b.Mediators.Select(m => m.Type).ToArray() : [];

    internal IEnumerable<MediationBinding> Bindings => bindings.Values;

    internal MediationBinding? Find(Type viewType)
    {
        for (var t = viewType; t != null && t != typeof(View); t = t.BaseType)
            if (bindings.TryGetValue(t, out var b)) return b;
        return null;
    }
}
