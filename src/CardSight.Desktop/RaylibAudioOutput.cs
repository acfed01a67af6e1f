using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// The engine mixer's sound on the audio device, through one streaming buffer of float stereo. The
/// device asks for a block whenever one of its two blocks has been played, so the mixer's clock
/// follows the sound card.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BlockFrames = 1024;

    private readonly Rl.AudioStream stream;
    private readonly float[] block;
    private int filled;
    private bool disposed;

    private RaylibAudioOutput(int sampleRate, int channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
        block = new float[BlockFrames * channels];
        Rl.Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Rl.Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        Rl.Raylib.PlayAudioStream(stream);
    }

    public int SampleRate { get; }

    public int Channels { get; }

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
        return new RaylibAudioOutput(sampleRate, channels);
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
        if (disposed) return 0;
        var want = 0;
        if (Rl.Raylib.IsAudioStreamProcessed(stream)) want = BlockFrames - filled;
        return want;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (disposed) return;
        var at = 0;
        while (at < interleaved.Length)
        {
            var n = Math.Min(block.Length - (filled * Channels), interleaved.Length - at);
            interleaved.Slice(at, n).CopyTo(block.AsSpan(filled * Channels));
            filled += n / Channels;
            at += n;
            if (filled == BlockFrames)
            {
                fixed (float* p = block) Rl.Raylib.UpdateAudioStream(stream, p, BlockFrames);
                filled = 0;
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Rl.Raylib.StopAudioStream(stream);
        Rl.Raylib.UnloadAudioStream(stream);
        Rl.Raylib.CloseAudioDevice();
    }
}
