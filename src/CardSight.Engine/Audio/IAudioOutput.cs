namespace CardSight.Engine;

/// <summary>Where the mixer's sound goes: a device, or nothing.</summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }

    int Channels { get; }

    /// <summary>How many frames the output wants now, given the frame time that passed; a device answers from its buffer.</summary>
    int FramesWanted(float deltaTime);

    void Write(ReadOnlySpan<float> interleaved);
}
