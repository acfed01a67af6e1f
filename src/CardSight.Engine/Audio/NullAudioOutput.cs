namespace CardSight.Engine;

/// <summary>
/// Takes exactly the frame time's worth of samples each frame and drops them, so that headless
/// runs and recordings see the same sound clock as a device would give.
/// </summary>
public sealed class NullAudioOutput(int sampleRate = 48000, int channels = 2) : IAudioOutput
{
    private double carry;

    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    public int FramesWanted(float deltaTime)
    {
        var exact = (deltaTime * SampleRate) + carry;
        var n = (int)Math.Floor(exact);
        carry = exact - n;
        return n;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
    }

    public void Dispose()
    {
    }
}
