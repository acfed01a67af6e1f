/*
 * Checks how the pieces of an interrupted recording are found and then finished or removed. A
 * recording is known by its final path, and its pieces lie beside it: the picture with .part
 * added, the sound as .wav and a half-made join with .join added. Each test lays out such pieces
 * in its own temporary folder, calls VideoRecorder, and looks at the result and at what remains
 * there.
 */
namespace CardSight.Engine.Tests.Recording;

/// <summary>What a process that ended mid-recording leaves, and how the next start finishes or removes it.</summary>
public sealed class LeftoverTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-left-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private string P(string name) => Path.Combine(folder, name);

    [Fact]
    public void The_names_of_unfinished_recordings_come_from_their_pieces_and_finished_files_are_not_among_them()
    {
        // a has two pieces but is listed once, and c is known from its sound alone.
        foreach (var f in new[] { "a.mp4.part", "a.wav", "b.mp4.join", "c.wav", "done.mp4", "other.txt" }) File.WriteAllText(P(f), "x");
        Assert.Equal([P("a.mp4"), P("b.mp4"), P("c.mp4")], VideoRecorder.FindLeftovers(folder));
        // A folder that does not exist gives an empty list and no exception.
        Assert.Empty(VideoRecorder.FindLeftovers(P("missing")));
    }

    [Fact]
    public async Task Pieces_with_nothing_playable_are_removed_and_nothing_takes_the_final_name()
    {
        File.WriteAllText(P("x.mp4.part"), "not a video");
        File.WriteAllText(P("x.wav"), "not a sound");
        File.WriteAllText(P("x.mp4.join"), "half");
        using var log = new CardSight.TestSupport.LogCapture();
        Assert.Null(await VideoRecorder.FinishLeftoverAsync(P("x.mp4")));
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Contains(log.Messages, m => m.StartsWith("The interrupted recording", StringComparison.Ordinal));
    }

    [FfmpegFact]
    public async Task A_picture_closed_by_its_encoder_and_a_sound_file_never_closed_become_one_playable_video()
    {
        // A whole recording, taken apart as a killed process leaves it: the picture alone, the sound's header sizes unset.
        var rec = VideoRecorder.Start(P("whole.mp4"), new VideoRecorderOptions { Width = 64, Height = 48, FrameRate = 30, QueueCapacity = 64 });
        var frame = new byte[64 * 48 * 4];
        for (var i = 0; i < 30; i++)
        {
            // The grey level rises by 8 a frame and ends at 29 * 8 = 232, so it fits a byte
            // without wrapping.
            Array.Fill(frame, (byte)(i * 8));
            rec.AddFrame(frame, i / 30.0);
        }
        var path = await rec.StopAsync();
        // Moved, not copied, so that the later check of the folder sees only the files of r.
        File.Move(path, P("r.mp4.part"));
        // One second of interleaved stereo, as long as the 30 frames at 30 a second.
        var samples = new float[48000 * 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.05f);
        var wav = WavFile.Write(samples, 2, 48000);
        // RIFF and data sizes as a writer leaves them before it closes the file.
        BitConverter.GetBytes(0).CopyTo(wav, 4);
        // The data size is the header's last field, four bytes before the samples begin.
        BitConverter.GetBytes(0).CopyTo(wav, WavFile.Pcm16HeaderBytes - 4);
        File.WriteAllBytes(P("r.wav"), wav);

        Assert.Equal(P("r.mp4"), await VideoRecorder.FinishLeftoverAsync(P("r.mp4")));
        Assert.Equal([P("r.mp4")], Directory.GetFiles(folder));
        var info = Media.Probe(P("r.mp4"));
        Assert.Equal(30, info.Video.Frames);
        Assert.Equal(2, info.Audio!.Channels);
        // A length near one second shows that the samples were kept although the header gave their
        // size as zero.
        Assert.InRange(info.Audio.Duration, 0.9, 1.1);
    }
}
