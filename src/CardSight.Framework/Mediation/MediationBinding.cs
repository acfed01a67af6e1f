/*
 * Collects one view class's mediator classes in the order they were added, each with a delegate
 * that attaches it.
 */
namespace CardSight.Framework;

internal sealed class MediationBinding(Type viewType) : IMediationBinding
{
    public Type ViewType { get; } = viewType;

    public List<MediatorEntry> Mediators { get; } = [];

    public IMediationBinding ToMediator<TMediator>() where TMediator : Mediator, new()
    {
        // Adding the same class twice keeps one entry.
        foreach (var m in Mediators)
            if (m.Type == typeof(TMediator)) return this;
        Mediators.Add(new MediatorEntry(typeof(TMediator), static so => so.AddComponent<TMediator>()));
        return this;
    }
}
