using CardSight.Engine;
using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>
/// The engine mixer's sound on the audio device, through one streaming buffer of float stereo. The
/// device plays two blocks in turn; mixed sound waits in a short queue and moves into a block as
/// soon as one has been played, and the mixer is asked only for what keeps the queue full, so the
/// mixer's clock follows the sound card. A frame longer than a block no longer starves the device:
/// the queue holds two more (about 85 ms of sound in all at 48 kHz).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BlockFrames = 1024;
    private const int QueueBlocks = 2;

    private readonly Rl.AudioStream stream;
    private readonly float[] queue;
    private int queuedFrames;
    private bool disposed;

    private RaylibAudioOutput(int sampleRate, int channels)
    {
        SampleRate = sampleRate;
        Channels = channels;
        queue = new float[BlockFrames * QueueBlocks * channels];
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
        Feed();
        return (BlockFrames * QueueBlocks) - queuedFrames;
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (disposed) return;
        var room = queue.Length - (queuedFrames * Channels);
        var n = Math.Min(room, interleaved.Length - (interleaved.Length % Channels));
        interleaved[..n].CopyTo(queue.AsSpan(queuedFrames * Channels));
        queuedFrames += n / Channels;
        Feed();
    }

    /// <summary>Moves whole blocks from the queue into the device's played blocks.</summary>
    private void Feed()
    {
        while (queuedFrames >= BlockFrames && Rl.Raylib.IsAudioStreamProcessed(stream))
        {
            fixed (float* p = queue) Rl.Raylib.UpdateAudioStream(stream, p, BlockFrames);
            var rest = (queuedFrames - BlockFrames) * Channels;
            queue.AsSpan(BlockFrames * Channels, rest).CopyTo(queue);
            queuedFrames -= BlockFrames;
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
