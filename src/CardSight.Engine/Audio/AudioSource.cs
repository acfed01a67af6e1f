namespace CardSight.Engine;

/// <summary>Plays one clip into the mixer: volume, pitch, looping, delayed start.</summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private double position;
    private double delayFrames;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, 0.01f, 3f);
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    /// <summary>True from Play until the clip ends (or Stop), delayed starts included.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => Clip == null ? 0f : (float)(position / Clip.Frequency);
        set
        {
            if (Clip != null) position = Math.Clamp(value, 0f, Clip.Length) * Clip.Frequency;
        }
    }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float seconds)
    {
        if (Clip == null) return;
        position = 0;
        delayFrames = Math.Max(0, seconds);
        delayFrames *= EngineHost.Current?.Audio.SampleRate ?? 48000;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        position = 0;
        delayFrames = 0;
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => EngineHost.Current?.Audio.Add(this);

    protected override void OnDisable() => EngineHost.Current?.Audio.Remove(this);

    /// <summary>Adds this source's next frames into the mix buffer.</summary>
    internal void MixInto(Span<float> mix, int outChannels, int outRate)
    {
        var clip = Clip;
        if (!IsPlaying || clip == null) return;
        var frames = mix.Length / outChannels;
        var start = 0;
        if (delayFrames > 0)
        {
            var wait = (int)Math.Min(frames, Math.Ceiling(delayFrames));
            delayFrames -= wait;
            start = wait;
            if (start >= frames) return;
        }
        var step = pitch * clip.Frequency / (double)outRate;
        var gain = Mute ? 0f : volume;
        var src = clip.Samples;
        var clipFrames = clip.SampleFrames;
        var ch = clip.Channels;
        for (var f = start; f < frames; f++)
        {
            if (position >= clipFrames)
            {
                if (!Loop || clipFrames == 0)
                {
                    IsPlaying = false;
                    position = 0;
                    return;
                }
                position -= clipFrames;
            }
            var i0 = (int)position;
            var i1 = i0 + 1 < clipFrames ? i0 + 1 : (Loop ? 0 : i0);
            var t = (float)(position - i0);
            for (var c = 0; c < outChannels; c++)
            {
                var sc = ch == 1 ? 0 : Math.Min(c, ch - 1);
                var a = src[(i0 * ch) + sc];
                var b = src[(i1 * ch) + sc];
                mix[(f * outChannels) + c] += (a + ((b - a) * t)) * gain;
            }
            position += step;
        }
    }
}
