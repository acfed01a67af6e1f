/*
 * Converts between the bytes of a RIFF/WAVE file and interleaved float samples. Read walks the
 * chunks, remembers the format fields and gives the first data chunk to Decode, which scales the
 * samples to floats. Write goes the other way, in 16-bit PCM only, and puts the samples after the
 * header from WritePcm16Header, which callers can also use by itself. Faults in a file raise
 * InvalidDataException starting with the label; bad arguments to Write raise argument exceptions.
 */
using System.Buffers.Binary;
using System.Text;

namespace CardSight.Engine;

/// <summary>RIFF/WAVE reading and writing.</summary>
public static class WavFile
{
    /// <summary>Decodes a WAV file's bytes; a damaged or unsupported file fails with an error naming the fault.</summary>
    public static AudioClip Read(string name, byte[] data) => Read(name, data, name);

    /// <summary>As <see cref="Read(string, byte[])"/>, with <paramref name="label"/> (the file) in the errors.</summary>
    internal static AudioClip Read(string name, byte[] data, string label)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12 || Encoding.ASCII.GetString(data, 0, 4) != "RIFF" || Encoding.ASCII.GetString(data, 8, 4) != "WAVE")
            throw new InvalidDataException($"{label}: not a RIFF/WAVE file");
        // A format of 0 doubles as "no format chunk seen yet", which the data branch tests.
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, pos, 4);
            var len = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            var body = pos + 8;
            // Cuts the length to the bytes that are there, so a shortened file still yields its
            // sound: a chunk claiming 1000 bytes with 600 left is read as 600. A size of
            // 0xFFFFFFFF reads as -1 and means the rest of the file.
            if (len < 0 || body + len > data.Length) len = data.Length - body;
            if (id == "fmt ")
            {
                if (len < 16) throw new InvalidDataException($"{label}: WAV format chunk is {len} bytes, shorter than 16");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                // 0xFFFE marks the extensible format, whose real code is the first two bytes of
                // the sub-format at offset 24, hence the 26 bytes. In a shorter chunk the marker
                // stays and Decode rejects it.
                if (format == 0xFFFE && len >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                if (format == 0) throw new InvalidDataException($"{label}: WAV data chunk before any format chunk");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{label}: WAV with {channels} channels; clips have one or two");
                if (rate <= 0) throw new InvalidDataException($"{label}: WAV sample rate {rate} is not positive");
                // Chunks after the first data chunk are not looked at. An empty data chunk gives a
                // clip with no samples.
                return new AudioClip(name, Decode(data.AsSpan(body, len), format, bits, channels, label), channels, rate);
            }
            // RIFF pads chunks to an even size without counting the pad byte, so a 5-byte chunk
            // moves on by 6.
            pos = body + len + (len & 1);
        }
        throw new InvalidDataException($"{label}: WAV file has no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> pcm, int format, int bits, int channels, string name)
    {
        var bytesPer = bits / 8;
        if (bits % 8 != 0 || bytesPer is < 1 or > 4) throw new InvalidDataException($"{name}: WAV bit depth {bits} is not supported");
        if (!(format == 1 || (format == 3 && bits == 32)))
            throw new InvalidDataException($"{name}: WAV format {format} with {bits} bits is not supported");
        // A file cut short ends in a partial frame; keep whole frames so channels stay aligned.
        var n = pcm.Length / (bytesPer * channels) * channels;
        // For 7 bytes of 16-bit stereo, 7 / 4 is 1 frame, so n is 2 samples and the last 3 bytes
        // are ignored.
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0; the wider
            // integers are signed. In the 24-bit case the sbyte cast carries the sign: FF FF FF
            // gives -1 / 8388608. Float samples are taken as they stand, even beyond -1..1.
            samples[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => throw new InvalidDataException($"{name}: WAV format {format} with {bits} bits is not supported"),
            };
        }
        return samples;
    }

    /// <summary>16-bit PCM WAV of interleaved float samples.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int channels, int rate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "WAV clips have one or two channels");
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), rate, "the sample rate must be positive");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        var data = new byte[Pcm16HeaderBytes + (samples.Length * 2)];
        var span = data.AsSpan();
        WritePcm16Header(span, channels, rate, samples.Length * 2);
        // Clamping before the cast to short stops loud samples from wrapping: 2.0 scales to 65534
        // and is written as 32767. Read divides by 32768, so 1.0 comes back as about 0.99997.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767));
        return data;
    }

    /// <summary>Size of the header <see cref="WritePcm16Header"/> writes.</summary>
    public const int Pcm16HeaderBytes = 44;

    /// <summary>The RIFF header of 16-bit PCM sound with <paramref name="dataBytes"/> bytes of samples after it.</summary>
    public static void WritePcm16Header(Span<byte> span, int channels, int rate, int dataBytes)
    {
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out the first 8 bytes, so it is dataBytes + 36.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], dataBytes + Pcm16HeaderBytes - 8);
        // Writes two fields at once: the form type at 8 and the format chunk's id at 12.
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        // Bytes per second, then bytes per frame: 48000 Hz stereo gives 192000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
    }
}
