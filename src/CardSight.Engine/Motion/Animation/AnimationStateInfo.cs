namespace CardSight.Engine;

/// <summary>What a layer is playing: a state, how far into it, how fast.</summary>
public readonly struct AnimationStateInfo
{
    internal AnimationStateInfo(AnimationState? state, double time, float speed)
    {
        State = state;
        Time = time;
        Speed = speed;
    }

    public AnimationState? State { get; }

    public string Name => State?.Name ?? string.Empty;

    /// <summary>Seconds since the state began (unwrapped: a looping state goes past its length).</summary>
    public double Time { get; }

    public float Length => State?.Length ?? 0f;

    /// <summary>Passes completed plus the fraction of the current one (1.5 = half-way through the second loop).</summary>
    public float NormalizedTime => State == null ? 0f : (float)(Time / State.Length);

    public float Speed { get; }

    public bool Loop => State?.Loop ?? false;

    public bool IsName(string name) => State != null && string.Equals(State.Name, name, StringComparison.Ordinal);
}
