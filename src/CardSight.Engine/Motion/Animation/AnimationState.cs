namespace CardSight.Engine;

/// <summary>A state of a layer: the clip it plays, how fast, whether it loops, its behaviours and its ways out.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip? clip, float speed, int speedParameter, bool? loop, IReadOnlyList<StateBehaviourRecipe> behaviours)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
        LoopOverride = loop;
        Behaviours = behaviours;
    }

    public string Name { get; }

    /// <summary>Null for a state that only waits (its length counts as one second).</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; }

    /// <summary>Index of a float parameter that multiplies the speed, or −1.</summary>
    public int SpeedParameter { get; }

    internal bool? LoopOverride { get; }

    public bool Loop => LoopOverride ?? Clip?.Loop ?? false;

    /// <summary>Seconds of one pass (one second without a clip, so normalised time still means something).</summary>
    public float Length => Clip is { Length: > 0 } c ? c.Length : 1f;

    public IReadOnlyList<AnimationTransition> Transitions { get; internal set; } = [];

    internal IReadOnlyList<StateBehaviourRecipe> Behaviours { get; }

    public override string ToString() => Name;
}
