using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// The engine mixer's sound on the audio device. The mixer writes into a short queue on the frame
/// thread; the device's own thread pulls from it in small blocks as it plays. The mixer is asked
/// only for what refills the queue, so its clock follows the sound card, and a frame up to the
/// queue's length (about 85 ms at 48 kHz) never starves the card.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames the queue holds.</summary>
    internal const int QueueFrames = 4096;

    /// <summary>Frames the device pulls at a time.</summary>
    internal const int PullFrames = 512;

    private static RaylibAudioOutput? playing;

    private readonly object gate = new();
    private readonly float[] queue;
    private readonly Rl.AudioStream stream;
    private readonly bool hasStream;
    private int head;
    private int count;
    private bool disposed;

    /// <summary>An output without a device: <see cref="Pull"/> stands in for the sound card (tests).</summary>
    internal RaylibAudioOutput(int sampleRate, int channels)
        : this(sampleRate, channels, openStream: false)
    {
    }

    private RaylibAudioOutput(int sampleRate, int channels, bool openStream)
    {
        SampleRate = sampleRate;
        Channels = channels;
        queue = new float[QueueFrames * channels];
        if (!openStream) return;
        Rl.Raylib.SetAudioStreamBufferSizeDefault(PullFrames);
        stream = Rl.Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        hasStream = true;
        playing = this;
        Rl.Raylib.SetAudioStreamCallback(stream, &OnDeviceWantsFrames);
        Rl.Raylib.PlayAudioStream(stream);
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames the card wanted but the queue did not have (it played silence for them).</summary>
    public long StarvedFrames { get; private set; }

    /// <summary>Opens the default device, or returns null with the reason (no sound device, as on a headless machine).</summary>
    public static RaylibAudioOutput? TryOpen(out string reason, int sampleRate = 48000, int channels = 2)
    {
        if (!AnyDeviceLikely())
        {
            // Asking the sound library anyway would only fill the terminal with its own complaints.
            reason = "no sound device on this machine";
            return null;
        }
        try
        {
            Rl.Raylib.InitAudioDevice();
        }
        catch (DllNotFoundException e)
        {
            reason = e.Message;
            return null;
        }
        if (!Rl.Raylib.IsAudioDeviceReady())
        {
            reason = "no audio device could be opened";
            return null;
        }
        reason = string.Empty;
        return new RaylibAudioOutput(sampleRate, channels, openStream: true);
    }

    private static bool AnyDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int FramesWanted(float deltaTime)
    {
        lock (gate) return disposed ? 0 : QueueFrames - count;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        lock (gate)
        {
            if (disposed) return;
            var frames = Math.Min(interleaved.Length / Channels, QueueFrames - count);
            for (var i = 0; i < frames; i++)
            {
                var at = ((head + count + i) % QueueFrames) * Channels;
                interleaved.Slice(i * Channels, Channels).CopyTo(queue.AsSpan(at, Channels));
            }
            count += frames;
        }
    }

    /// <summary>What the card plays next: queued sound, then silence if the queue ran dry. Returns the frames of sound given.</summary>
    internal int Pull(Span<float> into)
    {
        lock (gate)
        {
            var frames = into.Length / Channels;
            var give = Math.Min(frames, count);
            for (var i = 0; i < give; i++)
                queue.AsSpan(((head + i) % QueueFrames) * Channels, Channels).CopyTo(into.Slice(i * Channels, Channels));
            into[(give * Channels)..].Clear();
            head = (head + give) % QueueFrames;
            count -= give;
            StarvedFrames += frames - give;
            return give;
        }
    }

    // Runs on the sound library's mixing thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDeviceWantsFrames(void* buffer, uint frames)
    {
        var output = playing;
        var span = new Span<float>(buffer, (int)frames * (output?.Channels ?? 2));
        if (output == null) span.Clear();
        else output.Pull(span);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        if (!hasStream) return;
        Rl.Raylib.StopAudioStream(stream);
        Rl.Raylib.UnloadAudioStream(stream);
        if (playing == this) playing = null;
        Rl.Raylib.CloseAudioDevice();
    }
}
