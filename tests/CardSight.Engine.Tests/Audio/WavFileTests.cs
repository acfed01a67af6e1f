/*
 * Checks WavFile against files built by TestWav, against the engine's own writer, and against
 * damaged input. Good files must give back channels, rate, frame count and samples within a
 * tolerance set by the sample format. Damaged ones must raise InvalidDataException with a message
 * that starts with the clip name and states the fault. A file that merely ends early is still
 * read, up to its last whole frame.
 */
using System.Buffers.Binary;

namespace CardSight.Engine.Tests.Audio;

public sealed class WavFileTests
{
    /// <summary>
    /// The tolerances follow the step size of each format. An 8-bit step is 1/128, so 1/64 allows
    /// two steps, while 32-bit float must come back bit for bit and gets 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 1, 1f / 64)]
    [InlineData(1, 8, 2, 1f / 64)]
    [InlineData(1, 16, 1, 1e-4f)]
    [InlineData(1, 16, 2, 1e-4f)]
    [InlineData(1, 24, 2, 1e-6f)]
    [InlineData(1, 32, 1, 1e-6f)]
    [InlineData(3, 32, 1, 0f)]
    [InlineData(3, 32, 2, 0f)]
    public void Every_pcm_and_float_format_reads_back_the_written_samples(int format, int bits, int channels, float tolerance)
    {
        var tone = TestWav.Tone(100, channels);
        // Each format is read twice, with the 16-byte and the 40-byte format chunk, and both must
        // give the same clip.
        foreach (var extensible in new[] { false, true })
        {
            var clip = WavFile.Read("tone", TestWav.Build(tone, channels, 22050, format, bits, extensible));

            Assert.Equal(channels, clip.Channels);
            Assert.Equal(22050, clip.Frequency);
            Assert.Equal(100, clip.SampleFrames);
            Assert.Equal(100 / 22050f, clip.Length, 6);
            for (var i = 0; i < tone.Length; i++) Assert.True(Math.Abs(tone[i] - clip.Samples[i]) <= tolerance, $"sample {i}: {clip.Samples[i]} for {tone[i]}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_engine_writer_round_trips_through_its_own_reader(int channels)
    {
        var tone = TestWav.Tone(441, channels);
        // These two values go beyond full scale on purpose. In mono they are frames 0 and 1, in
        // stereo the left and right of frame 0, so the comparison loop below starts at 2.
        tone[0] = 1.5f;
        tone[1] = -1.5f;

        var clip = WavFile.Read("round", WavFile.Write(tone, channels, 44100));

        Assert.Equal((channels, 44100, 441), (clip.Channels, clip.Frequency, clip.SampleFrames));
        // Out-of-range samples are clipped at full scale rather than wrapping round.
        Assert.Equal(32767 / 32768f, clip.Samples[0], 5);
        Assert.Equal(-1f, clip.Samples[1], 5);
        // One 16-bit step is about 3e-5, so 1e-4 leaves room for rounding on writing and for the
        // differing scales, 32767 and 32768.
        for (var i = 2; i < tone.Length; i++) Assert.Equal(tone[i], clip.Samples[i], 1e-4f);
    }

    /// <summary>
    /// Each row holds a label, the file bytes and a piece of the expected message. A row should
    /// contain just one fault, or the reader may report a different one first.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged()
    {
        var good = TestWav.Build(TestWav.Tone(10, 2), 2, 8000, 1, 16);
        // A 16-bit PCM format chunk at 8000 Hz whose only intended fault is its 6 channels. The
        // clones below set the channels back to 1 before adding a fault of their own.
        var fmt16 = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt16, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt16.AsSpan(2), 6);
        BinaryPrimitives.WriteInt32LittleEndian(fmt16.AsSpan(4), 8000);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt16.AsSpan(14), 16);
        var mulaw = (byte[])fmt16.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(mulaw, 7);
        BinaryPrimitives.WriteUInt16LittleEndian(mulaw.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(mulaw.AsSpan(14), 8);
        var zeroRate = (byte[])fmt16.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(zeroRate.AsSpan(2), 1);
        BinaryPrimitives.WriteInt32LittleEndian(zeroRate.AsSpan(4), 0);
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "not a RIFF/WAVE file" },
            { "other RIFF", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8], "not a RIFF/WAVE file" },
            { "header only", good[..12], "no data chunk" },
            { "format chunk cut short", TestWav.Riff(TestWav.Chunk("fmt ", new byte[6])), "format chunk is 6 bytes" },
            { "data before format", TestWav.Riff(TestWav.Chunk("data", new byte[8]), TestWav.Chunk("fmt ", fmt16)), "data chunk before any format chunk" },
            { "six channels", TestWav.Riff(TestWav.Chunk("fmt ", fmt16), TestWav.Chunk("data", new byte[24])), "6 channels" },
            { "mu-law", TestWav.Riff(TestWav.Chunk("fmt ", mulaw), TestWav.Chunk("data", new byte[8])), "format 7 with 8 bits is not supported" },
            { "no sample rate", TestWav.Riff(TestWav.Chunk("fmt ", zeroRate), TestWav.Chunk("data", new byte[8])), "sample rate 0" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_fails_with_an_error_naming_the_fault(string what, byte[] data, string expected)
    {
        // The name passed to Read must lead the message, so that a failed load can be traced to
        // its clip.
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read("clip", data));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("clip: ", e.Message, StringComparison.Ordinal);
        // The label only tells the cases apart in the test results; the discard marks it as
        // deliberately unread.
        _ = what;
    }

    [Fact]
    public void A_file_cut_short_keeps_its_whole_frames_and_loading_by_path_names_the_file()
    {
        // 10 stereo frames of 16 bits make 40 data bytes; without the last 2, 38 bytes or 19
        // samples remain.
        var full = TestWav.Build(TestWav.Tone(10, 2), 2, 8000, 1, 16);
        // Cut inside the last frame: 9 whole stereo frames and one lone left sample remain.
        var cut = full[..^2];
        var clip = WavFile.Read("cut", cut);
        Assert.Equal(9, clip.SampleFrames);
        Assert.Equal(18, clip.Samples.Length);

        var dir = Directory.CreateTempSubdirectory("cardsight-wav-");
        try
        {
            var file = Path.Combine(dir.FullName, "broken.wav");
            // 20 bytes hold the 12-byte RIFF header and the 8-byte head of the format chunk, with
            // none of its body.
            File.WriteAllBytes(file, full[..20]);
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(file));
            Assert.StartsWith(file + ":", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion above fails, so no temporary directory is left behind.
            dir.Delete(true);
        }
    }
}
