/*
 * Records the whole mix for tests to inspect, while a wrapped NullAudioOutput decides how many
 * frames each step asks for.
 */
namespace CardSight.Engine.Tests.Audio;

/// <summary>A null output that keeps what it was given, frame by frame.</summary>
internal sealed class CaptureOutput(int sampleRate = 48000, int channels = 1) : IAudioOutput
{
    private readonly NullAudioOutput clock = new(sampleRate, channels);

    public int SampleRate => clock.SampleRate;

    public int Channels => clock.Channels;

    public List<float> Samples { get; } = [];

    public List<int> FramesPerWrite { get; } = [];

    public int FramesWanted(float deltaTime) => clock.FramesWanted(deltaTime);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        Samples.AddRange(interleaved);
        // Converts values to frames: 3200 values in stereo are 1600 frames.
        FramesPerWrite.Add(interleaved.Length / Channels);
    }

    /// <summary>
    /// The lists stay readable after disposal.
    /// </summary>
    public void Dispose()
    {
    }
}
