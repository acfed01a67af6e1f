namespace CardSight.Tools.Sounds;

/// <summary>Seeded white noise, so every run writes the same bytes.</summary>
internal sealed class Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        // xorshift32: tiny, fast and the same on every machine.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public double Unit() => (Next() + 1.0) * 0.5;
}
