namespace CardSight.Engine;

/// <summary>
/// Takes exactly the frame time's worth of samples each frame and drops them, so that headless
/// runs and recordings see the same sound clock as a device would give.
/// </summary>
public sealed class NullAudioOutput(int sampleRate = 48000, int channels = 2) : IAudioOutput
{
    // Frame times arrive as floats (1/30 s is not exact); counting from the summed time instead of
    // flooring each frame keeps rounding from losing a sample now and then.
    private const double RoundingSlack = 1e-3;
    private double elapsedFrames;
    private long taken;

    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");

    public int Channels { get; } = channels is 1 or 2 ? channels : throw new ArgumentOutOfRangeException(nameof(channels), channels, "the output has one or two channels");

    public int FramesWanted(float deltaTime)
    {
        if (!(deltaTime > 0)) return 0;
        elapsedFrames += deltaTime * (double)SampleRate;
        var due = (long)Math.Floor(elapsedFrames + RoundingSlack);
        var n = (int)(due - taken);
        taken = due;
        return n;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
    }

    public void Dispose()
    {
    }
}
