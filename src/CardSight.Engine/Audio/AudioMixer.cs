namespace CardSight.Engine;

/// <summary>
/// Mixes every playing source once a frame, at the output's rate, into the output, and hands the
/// same mix to the taps. This is the one clock of sound: a recording hears exactly what was played.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    private readonly List<AudioSource> sources = [];
    // Replaced, never changed in place, so a tap may add or remove taps while it is called.
    private IAudioTap[] taps = [];
    private float[] buffer = new float[4096];
    private bool disposed;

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

    public void AddTap(IAudioTap tap)
    {
        ArgumentNullException.ThrowIfNull(tap);
        if (Array.IndexOf(taps, tap) >= 0) return;
        taps = [.. taps, tap];
    }

    public void RemoveTap(IAudioTap tap)
    {
        var i = Array.IndexOf(taps, tap);
        if (i < 0) return;
        var next = new IAudioTap[taps.Length - 1];
        Array.Copy(taps, 0, next, 0, i);
        Array.Copy(taps, i + 1, next, i, taps.Length - i - 1);
        taps = next;
    }

    internal void MixFrame(float deltaTime)
    {
        if (disposed) return;
        var frames = Output.FramesWanted(deltaTime);
        if (frames <= 0) return;
        var n = frames * Channels;
        if (buffer.Length < n) buffer = new float[Math.Max(n, buffer.Length * 2)];
        var mix = buffer.AsSpan(0, n);
        mix.Clear();
        // Sources play on without a listener (clips still end on time); only the result is silent.
        for (var i = 0; i < sources.Count; i++) sources[i].MixInto(mix, Channels, SampleRate);
        if (AudioListener.First == null)
        {
            mix.Clear();
        }
        else
        {
            var master = AudioListener.Volume;
            for (var i = 0; i < n; i++) mix[i] = Math.Clamp(mix[i] * master, -1f, 1f);
        }
        FramesMixed += frames;
        Output.Write(mix);
        var current = taps;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i].OnMixed(mix, Channels, SampleRate); }
            catch (Exception e) { Log.Exception(e, "audio tap"); }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Output.Dispose();
    }
}
