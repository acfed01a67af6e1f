namespace CardSight.Engine;

/// <summary>
/// Mixes every playing source once a frame, at the output's rate, into the output, and hands the
/// same mix to the taps. This is the one clock of sound: a recording hears exactly what was played.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private readonly List<AudioSource> sources = [];
    private readonly List<IAudioTap> taps = [];
    private float[] buffer = new float[4096];

    public AudioMixer(IAudioOutput output)
    {
        Output = output ?? throw new ArgumentNullException(nameof(output));
    }

    public IAudioOutput Output { get; }

    public int SampleRate => Output.SampleRate;

    public int Channels => Output.Channels;

    /// <summary>Frames mixed since start.</summary>
    public long FramesMixed { get; private set; }

    public int SourceCount => sources.Count;

    internal void Add(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Remove(AudioSource s) => sources.Remove(s);

    public void AddTap(IAudioTap tap) => taps.Add(tap);

    public void RemoveTap(IAudioTap tap) => taps.Remove(tap);

    internal void MixFrame(float deltaTime)
    {
        var frames = Output.FramesWanted(deltaTime);
        if (frames <= 0) return;
        var n = frames * Channels;
        if (buffer.Length < n) buffer = new float[Math.Max(n, buffer.Length * 2)];
        var mix = buffer.AsSpan(0, n);
        mix.Clear();
        var listener = AudioListener.First;
        if (listener != null)
        {
            for (var i = 0; i < sources.Count; i++) sources[i].MixInto(mix, Channels, SampleRate);
            var master = AudioListener.Volume;
            for (var i = 0; i < n; i++) mix[i] = Math.Clamp(mix[i] * master, -1f, 1f);
        }
        FramesMixed += frames;
        Output.Write(mix);
        for (var i = 0; i < taps.Count; i++)
        {
            try { taps[i].OnMixed(mix, Channels, SampleRate); }
            catch (Exception e) { Log.Exception(e, "audio tap"); }
        }
    }

    public void Dispose() => Output.Dispose();
}
