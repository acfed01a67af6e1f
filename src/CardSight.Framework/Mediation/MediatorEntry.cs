using CardSight.Engine;

namespace CardSight.Framework;

/// <summary>A mediator class and how to add it to a scene object, without reflection at registration.</summary>
internal sealed class MediatorEntry(Type type, Func<SceneObject, Mediator> attach)
{
    public Type Type { get; } = type;

    public Func<SceneObject, Mediator> Attach { get; } = attach;
}
