namespace CardSight.Engine;

/// <summary>A way from one state (or from any state) to another: conditions, an exit time and a cross-fade.</summary>
public sealed class AnimationTransition
{
    public AnimationTransition(int to, IReadOnlyList<AnimationCondition> conditions, float? exitTime, float duration, bool fixedDuration = true, float offset = 0f, bool canTransitionToSelf = false)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        if (conditions.Count == 0 && exitTime == null) throw new ArgumentException("a transition needs conditions or an exit time, or it would fire at once, every frame");
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = Math.Max(0f, duration);
        FixedDuration = fixedDuration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Index of the target state in its layer.</summary>
    public int To { get; }

    public IReadOnlyList<AnimationCondition> Conditions { get; }

    /// <summary>Normalised time of the source state at which it may fire; null for none.</summary>
    public float? ExitTime { get; }

    /// <summary>Cross-fade length: seconds, or a fraction of the source state's length without <see cref="FixedDuration"/>.</summary>
    public float Duration { get; }

    public bool FixedDuration { get; }

    /// <summary>Normalised time the target state starts at.</summary>
    public float Offset { get; }

    /// <summary>For any-state transitions: whether it may restart the state that is playing.</summary>
    public bool CanTransitionToSelf { get; }
}
