namespace CardSight.Engine;

/// <summary>One state machine of an animator; later layers override earlier ones by their weight where they animate something.</summary>
public sealed class AnimationLayer(string name, float weight, int defaultState, IReadOnlyList<AnimationState> states, IReadOnlyList<AnimationTransition> anyStateTransitions)
{
    public string Name { get; } = name;

    /// <summary>How much this layer overrides the layers below it (the first layer always counts fully).</summary>
    public float Weight { get; } = weight;

    public int DefaultState { get; } = defaultState;

    public IReadOnlyList<AnimationState> States { get; } = states;

    /// <summary>Checked before the playing state's own transitions.</summary>
    public IReadOnlyList<AnimationTransition> AnyStateTransitions { get; } = anyStateTransitions;

    public int IndexOf(string stateName)
    {
        for (var i = 0; i < States.Count; i++)
            if (string.Equals(States[i].Name, stateName, StringComparison.Ordinal)) return i;
        return -1;
    }
}
