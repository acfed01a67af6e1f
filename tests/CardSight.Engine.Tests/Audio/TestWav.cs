/*
 * Builds WAV files in memory so that tests can feed a reader formats and chunk layouts of their
 * choosing. Build turns float samples into little-endian PCM or float bytes, writes a plain or
 * extensible format chunk, and hands the pieces to Chunk and then Riff for framing. Chunk and Riff
 * can also be called directly to assemble files with missing, misplaced or wrong chunks, since
 * neither checks what it is given. Tone supplies the samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace CardSight.Engine.Tests.Audio;

/// <summary>Builds WAV files in the formats other programs write (the engine itself writes 16-bit only).</summary>
internal static class TestWav
{
    public static byte[] Build(float[] samples, int channels, int rate, int format, int bits, bool extensible = false)
    {
        var bytesPer = bits / 8;
        var pcm = new byte[samples.Length * bytesPer];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.AsSpan(i * bytesPer, bytesPer);
            var v = samples[i];
            switch (format, bits)
            {
                // 8-bit WAV samples are unsigned with silence at 128, so -1 becomes 0, and +1
                // would give 256 and is clamped to 255.
                case (1, 8): s[0] = (byte)Math.Clamp((int)Math.Round((v * 128) + 128), 0, 255); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp((int)Math.Round(v * 32767), -32768, 32767)); break;
                case (1, 24):
                    var x = Math.Clamp((int)Math.Round(v * 8388607), -8388608, 8388607);
                    s[0] = (byte)x;
                    s[1] = (byte)(x >> 8);
                    s[2] = (byte)(x >> 16);
                    break;
                // The double factor matters: as a float, 2147483647 rounds up to 2147483648, which
                // no longer fits an int.
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(Math.Round(v * 2147483647.0), int.MinValue, int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
                default: throw new ArgumentException("format not built here");
            }
        }
        // The extensible form adds a 2-byte extension size and the 22 bytes it announces: 16 + 2 +
        // 22 = 40.
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(extensible ? 0xFFFE : format));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * bytesPer);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            // With 0xFFFE in the tag field, the real format code sits in the first two bytes of
            // the sub-format at offset 24.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), (ushort)format);
        }
        // The LIST chunk makes a reader skip a chunk it does not need. Its body is 9 bytes, so the
        // reader must also step over a pad byte to find the data.
        return Riff(Chunk("fmt ", fmt), Chunk("LIST", Encoding.ASCII.GetBytes("INFOtest!")), Chunk("data", pcm));
    }

    public static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks start on even offsets, so an odd body gets one zero byte that the size field
        // leaves out: 9 bytes give a size of 9 and a chunk of 18.
        var c = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id, c);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        // The RIFF size counts the 4 bytes of "WAVE" and the chunks, but not the 8 bytes of "RIFF"
        // and the size itself.
        var size = 4 + chunks.Sum(c => c.Length);
        var data = new byte[8 + size];
        Encoding.ASCII.GetBytes("RIFF", data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), size);
        Encoding.ASCII.GetBytes("WAVE", data.AsSpan(8));
        var pos = 12;
        foreach (var c in chunks)
        {
            c.CopyTo(data, pos);
            pos += c.Length;
        }
        return data;
    }

    /// <summary>A few cycles of a sine, interleaved, with the right channel at half the left.</summary>
    public static float[] Tone(int frames, int channels)
    {
        var s = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            // The peak of 0.8 stays inside full scale, so no integer format clamps the tone; one
            // cycle takes 25 frames.
            var v = 0.8f * MathF.Sin(2 * MathF.PI * f / 25f);
            s[f * channels] = v;
            if (channels == 2) s[(f * channels) + 1] = v * 0.5f;
        }
        return s;
    }
}
