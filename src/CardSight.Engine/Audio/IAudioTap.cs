namespace CardSight.Engine;

/// <summary>Receives the mixed sound after each frame's mix (a recorder). Called on the main thread; copy what you keep.</summary>
public interface IAudioTap
{
    void OnMixed(ReadOnlySpan<float> interleaved, int channels, int sampleRate);
}
