namespace CardSight.Engine;

// The names are the words the state machine files use for their parameter types.
#pragma warning disable CA1720
public enum AnimationParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that the transition it fires sets back to false.</summary>
    Trigger,
}
#pragma warning restore CA1720
