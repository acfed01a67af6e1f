namespace CardSight.Engine;

/// <summary>
/// Feeds a recording with the sound the audio listener hears (the mixer's output, master volume applied)
/// from now until <see cref="Dispose"/>. With a clock in the recording's options, sound that starts later
/// than the picture is placed at its time.
/// </summary>
public sealed class SoundFeed : IDisposable
{
    private readonly VideoRecorder recorder;
    private readonly AudioMixer mixer;
    private bool released;

    public SoundFeed(VideoRecorder recorder, AudioMixer mixer)
    {
        this.recorder = recorder ?? throw new ArgumentNullException(nameof(recorder));
        this.mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        mixer.AddTap(recorder);
    }

    public void Dispose()
    {
        if (released) return;
        released = true;
        mixer.RemoveTap(recorder);
    }
}
