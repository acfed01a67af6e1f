namespace CardSight.Engine;

/// <summary>A named value of a state machine; each animator keeps its own copy, starting at the default.</summary>
public sealed class AnimationParameter(string name, AnimationParameterType type, float defaultValue = 0f)
{
    public string Name { get; } = name ?? throw new ArgumentNullException(nameof(name));

    public AnimationParameterType Type { get; } = type;

    /// <summary>The start value; bools and triggers are 0 or 1.</summary>
    public float DefaultValue { get; } = defaultValue;
}
