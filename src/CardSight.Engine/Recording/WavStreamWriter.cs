using System.Buffers.Binary;

namespace CardSight.Engine;

/// <summary>A 16-bit PCM WAV file written as the sound arrives; the sizes in its header are set when it is closed.</summary>
internal sealed class WavStreamWriter : IDisposable
{
    private const int HeaderBytes = WavFile.Pcm16HeaderBytes;

    private readonly FileStream file;
    private byte[] scratch = new byte[8192];
    private long dataBytes;

    public WavStreamWriter(string path, int channels, int sampleRate)
    {
        Path = path;
        Channels = channels;
        SampleRate = sampleRate;
        file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        file.Write(Header(0));
    }

    public string Path { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public long FramesWritten => dataBytes / (2 * Channels);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        var n = interleaved.Length * 2;
        if (scratch.Length < n) scratch = new byte[Math.Max(n, scratch.Length * 2)];
        var span = scratch.AsSpan(0, n);
        for (var i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(i * 2)..], (short)Math.Clamp((int)MathF.Round(interleaved[i] * 32767f), -32768, 32767));
        file.Write(span);
        dataBytes += n;
    }

    /// <summary>Writes the real sizes into the header and closes the file.</summary>
    public void Complete()
    {
        file.Position = 0;
        file.Write(Header(dataBytes));
        file.Flush();
        file.Dispose();
    }

    private byte[] Header(long data)
    {
        // A WAV file counts its sizes in 32 bits; past 4 GiB (hours of sound) the header says the most it can.
        var dataSize = (int)Math.Min(data, int.MaxValue - HeaderBytes);
        var h = new byte[HeaderBytes];
        WavFile.WritePcm16Header(h, Channels, SampleRate, dataSize);
        return h;
    }

    public void Dispose() => file.Dispose();

    /// <summary>
    /// Sets the sizes of a file whose writer never closed it (the process ended) from the file's length; false
    /// when it is not a 16-bit PCM file of ours or holds no sound.
    /// </summary>
    public static bool RepairHeader(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        if (f.Length <= HeaderBytes) return false;
        var h = new byte[HeaderBytes];
        f.ReadExactly(h);
        if (System.Text.Encoding.ASCII.GetString(h, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(h, 8, 4) != "WAVE") return false;
        var channels = BinaryPrimitives.ReadInt16LittleEndian(h.AsSpan(22));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(h.AsSpan(24));
        if (channels is < 1 or > 8 || rate <= 0) return false;
        var data = f.Length - HeaderBytes;
        data -= data % (2 * channels);
        if (data <= 0) return false;
        var fixedHeader = new byte[HeaderBytes];
        WavFile.WritePcm16Header(fixedHeader, channels, rate, (int)Math.Min(data, int.MaxValue - HeaderBytes));
        f.Position = 0;
        f.Write(fixedHeader);
        return true;
    }
}
