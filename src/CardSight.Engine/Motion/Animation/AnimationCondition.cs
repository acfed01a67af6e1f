/*
 * Tests a state machine parameter, held as a float whatever its type, against one mode and
 * threshold.
 */
namespace CardSight.Engine;

public sealed class AnimationCondition(int parameter, ConditionMode mode, float threshold = 0f)
{
    /// <summary>Index of the parameter in the state machine.</summary>
    public int Parameter { get; } = parameter;

    public ConditionMode Mode { get; } = mode;

    public float Threshold { get; } = threshold;

    /// <summary>
    /// Equality rounds both sides first, so 2.9 equals 3; the last arm serves every mode not listed
    /// above it.
    /// </summary>
    internal bool Holds(float value) => Mode switch
    {
        ConditionMode.If => value >= 0.5f,
        ConditionMode.IfNot => value < 0.5f,
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        ConditionMode.Equals => MathF.Round(value) == MathF.Round(Threshold),
        _ => MathF.Round(value) != MathF.Round(Threshold),
    };
}
