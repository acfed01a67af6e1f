using System.Reflection;

namespace CardSight.Engine;

/// <summary>
/// A call configured as data on a UI event: a target component, a public method and an optional
/// fixed argument. Kept as data (not a closure) so a copied object can point its calls at the copy.
/// </summary>
public sealed class PersistentCall
{
    private readonly Action<object?>? action;

    public PersistentCall(Component target, MethodInfo method, object? argument)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Method = method ?? throw new ArgumentNullException(nameof(method));
        Argument = argument;
    }

    /// <summary>A call given as code; it is copied as it is.</summary>
    public PersistentCall(Action<object?> action)
    {
        this.action = action ?? throw new ArgumentNullException(nameof(action));
    }

    public Component? Target { get; }

    public MethodInfo? Method { get; }

    public object? Argument { get; }

    public void Invoke(object? passed)
    {
        if (action != null)
        {
            action(passed);
            return;
        }
        if (Target is not { IsDestroyed: false } target) return;
        var takesArgument = Method!.GetParameters().Length == 1;
        Method.Invoke(target, takesArgument ? [Argument ?? passed] : null);
    }

    /// <summary>The same call aimed at another component (the copy of the target).</summary>
    public PersistentCall Retarget(Func<Component, Component> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return Target == null ? this : new PersistentCall(map(Target), Method!, Argument);
    }
}
