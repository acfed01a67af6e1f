/*
 * Collects the mix passed to a tap, with the frame count of each call and the latest format.
 */
namespace CardSight.Engine.Tests.Audio;

internal sealed class CaptureTap : IAudioTap
{
    public List<float> Samples { get; } = [];

    public List<int> FramesPerCall { get; } = [];

    public int Channels { get; private set; }

    public int SampleRate { get; private set; }

    public void OnMixed(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        // A span cannot be kept in a field, so its values are copied.
        Samples.AddRange(interleaved);
        FramesPerCall.Add(interleaved.Length / channels);
        Channels = channels;
        SampleRate = sampleRate;
    }
}
