namespace CardSight.Engine;

/// <summary>Plays one clip into the mixer: volume, pitch, looping, delayed start.</summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private double position;
    private double delayFrames;

    /// <summary>The clip to play; giving a playing source another clip stops it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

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

    /// <summary>Starts the clip each time the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    /// <summary>True from Play until the clip ends (or Stop), delayed starts included.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => clip == null ? 0f : (float)(position / clip.Frequency);
        set
        {
            if (clip != null) position = Math.Clamp(value, 0f, clip.Length) * clip.Frequency;
        }
    }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float seconds)
    {
        if (clip == null) return;
        // A disabled source is not in the mixer: it would report playing for ever and never be heard.
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio source: {Name}");
            return;
        }
        position = 0;
        // Whole output frames: a float delay such as 0.05 s is a hair over its exact frame count.
        delayFrames = Math.Round(Math.Max(0, seconds) * (double)(EngineHost.Current?.Audio.SampleRate ?? 48000));
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        position = 0;
        delayFrames = 0;
    }

    protected override void OnEnable()
    {
        EngineHost.Current?.Audio.Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        EngineHost.Current?.Audio.Remove(this);
        Stop();
    }

    /// <summary>Adds this source's next frames into the mix buffer.</summary>
    internal void MixInto(Span<float> mix, int outChannels, int outRate)
    {
        var c0 = clip;
        if (!IsPlaying || c0 == null) return;
        var frames = mix.Length / outChannels;
        var start = 0;
        if (delayFrames > 0)
        {
            var wait = (int)Math.Min(frames, delayFrames);
            delayFrames = Math.Max(0, delayFrames - wait);
            start = wait;
            if (start >= frames) return;
        }
        var step = pitch * c0.Frequency / (double)outRate;
        var gain = Mute ? 0f : volume;
        var src = c0.Samples;
        var clipFrames = c0.SampleFrames;
        var ch = c0.Channels;
        var downmix = ch == 2 && outChannels == 1;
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
                // A step can be longer than a very short clip, so wrap by the remainder, not once.
                position %= clipFrames;
            }
            var i0 = (int)position;
            var i1 = i0 + 1 < clipFrames ? i0 + 1 : (Loop ? 0 : i0);
            var t = (float)(position - i0);
            if (downmix)
            {
                var a = (src[i0 * 2] + src[(i0 * 2) + 1]) * 0.5f;
                var b = (src[i1 * 2] + src[(i1 * 2) + 1]) * 0.5f;
                mix[f] += (a + ((b - a) * t)) * gain;
            }
            else
            {
                for (var c = 0; c < outChannels; c++)
                {
                    var sc = ch == 1 ? 0 : Math.Min(c, ch - 1);
                    var a = src[(i0 * ch) + sc];
                    var b = src[(i1 * ch) + sc];
                    mix[(f * outChannels) + c] += (a + ((b - a) * t)) * gain;
                }
            }
            position += step;
        }
        // Ending with the last frame counts as ended now, not one frame later.
        if (!Loop && position >= clipFrames)
        {
            IsPlaying = false;
            position = 0;
        }
    }
}
