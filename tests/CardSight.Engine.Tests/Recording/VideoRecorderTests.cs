namespace CardSight.Engine.Tests.Recording;

/// <summary>Recordings of generated frames and mixer sound, checked as a player sees them (ffprobe, decoded frames).</summary>
public sealed class VideoRecorderTests : IDisposable
{
    private const int Rate = 48000;
    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-rec-").FullName;
    private readonly LogCapture log = new();
    private readonly EngineHost host = new(new EngineOptions { AudioOutput = new NullAudioOutput(Rate, 2) });

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        Directory.Delete(folder, true);
    }

    [FfmpegTheory]
    // The mixer's sound as it is: 48 kHz stereo, a sine of amplitude 0.5 in each channel (RMS 0.35).
    [InlineData(320, 240, FramePixelFormat.Rgba32, false, 0, 0, 0.35)]
    [InlineData(321, 241, FramePixelFormat.Rgb24, true, 0, 0, 0.35)]
    // Asked for 44.1 kHz mono: ffmpeg folds the two equal channels into one at 0.707 each (RMS 0.5).
    [InlineData(240, 426, FramePixelFormat.Rgba32, true, 44100, 1, 0.5)]
    public async Task Three_seconds_of_frames_and_mixer_sound_make_an_mp4_of_that_length_the_right_way_up(
        int width, int height, FramePixelFormat format, bool bottomUp, int audioRate, int audioChannels, double rms)
    {
        var bpp = format == FramePixelFormat.Rgba32 ? 4 : 3;
        Tone(0.5f);
        var path = Path.Combine(folder, "sub", "clip.mp4");
        using var recorder = VideoRecorder.Start(path, new VideoRecorderOptions
        {
            Width = width,
            Height = height,
            PixelFormat = format,
            RowsBottomUp = bottomUp,
            Audio = host.Audio,
            AudioSampleRate = audioRate,
            AudioChannels = audioChannels,
            // Room for every frame: this test steps frames far faster than real time.
            QueueCapacity = 100,
        });
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            Assert.True(recorder.AddFrame(TestPictures.Frame(width, height, i, bpp, bottomUp)));
        }

        var written = await recorder.StopAsync();

        Assert.Equal(Path.GetFullPath(path), written);
        Assert.Equal((0L, 90L), (recorder.DroppedFrames, recorder.FramesWritten));
        Assert.False(File.Exists(path + ".part"));
        Assert.False(File.Exists(Path.ChangeExtension(path, ".wav")));
        var info = Media.Probe(written);
        var (w, h) = (width & ~1, height & ~1);
        Assert.Equal(("h264", w, h, 90), (info.Video.Codec, info.Video.Width, info.Video.Height, info.Video.Frames));
        Assert.Equal(3.0, info.Video.Duration, 0.05);
        var audio = info.Audio;
        Assert.NotNull(audio);
        Assert.Equal(("aac", audioRate > 0 ? audioRate : Rate, audioChannels > 0 ? audioChannels : 2), (audio.Codec, audio.SampleRate, audio.Channels));
        Assert.Equal(3.0, audio.Duration, 0.1);
        Assert.Equal(rms, Media.Rms(Media.Sound(written).AsSpan(800, 16000)), 0.04);

        foreach (var n in new[] { 0, 45, 89 })
        {
            var frame = Media.Frame(written, n);
            Assert.Equal(w * h * 3, frame.Length);
            var bar = n * TestPictures.BarWidth % width;
            var clear = (bar + (w / 2)) % w;
            var top = TestPictures.Pixel(frame, w, clear, h / 4);
            var bottom = TestPictures.Pixel(frame, w, clear, h * 3 / 4);
            Assert.True(top.R > 150 && top.B < 100, $"frame {n}: the top should be red, not {top}");
            Assert.True(bottom.B > 150 && bottom.R < 100, $"frame {n}: the bottom should be blue, not {bottom}");
            Assert.InRange(TestPictures.BarColumn(frame, w, h), bar - 2, bar + 2);
        }
        Assert.Throws<InvalidOperationException>(() => recorder.AddFrame(TestPictures.Frame(width, height, 0, bpp, bottomUp)));
    }

    [FfmpegFact]
    public async Task With_a_clock_picture_and_sound_keep_real_time_repeating_late_frames_skipping_early_ones_and_cutting_sound_from_before_the_start()
    {
        var clock = new ManualClock();
        var path = Path.Combine(folder, "timed.mp4");
        using var recorder = VideoRecorder.Start(path, new VideoRecorderOptions { Width = 64, Height = 48, Clock = clock, QueueCapacity = 100 });
        var index = 0;
        void Frame() => recorder.AddFrame(TestPictures.Frame(64, 48, index++, 4, false));
        // The sound of each stretch of time arrives after it, as the mixer gives it at the end of a frame.
        void Pass(double seconds)
        {
            clock.Advance(seconds);
            recorder.OnMixed(new float[(int)Math.Round(seconds * Rate) * 2], 2, Rate);
        }

        // A fifth of a frame time in, so that no frame falls near the middle between two frame times; the first
        // mix covers a whole long start-up frame, most of it from before the recording started.
        clock.Advance(0.2 / 30);
        recorder.OnMixed(new float[Rate * 2], 2, Rate);
        // One second at 15 frames a second: every other frame time gets no frame of its own.
        for (var i = 0; i < 15; i++)
        {
            Frame();
            Pass(1 / 15.0);
        }
        // One second with two frames in every frame time: the first of each pair is kept.
        for (var i = 0; i < 30; i++)
        {
            Frame();
            Pass(0.25 / 30);
            Frame();
            Pass(0.75 / 30);
        }

        var written = await recorder.StopAsync();

        var info = Media.Probe(written);
        Assert.Equal(60, info.Video.Frames);
        Assert.Equal(2.0, info.Video.Duration, 0.05);
        Assert.Equal((75L, 30L, 15L, 0L), (recorder.FramesAdded, recorder.SkippedFrames, recorder.RepeatedFrames, recorder.DroppedFrames));
        Assert.Equal(320 + (2 * Rate), recorder.AudioFramesWritten);
        Assert.Equal(2.0, info.Audio!.Duration, 0.05);
        // Video frame 3 repeats frame 2, the second picture; frame 40 is the first of the eleventh pair, picture 15 + 2 × 10.
        Assert.Equal(8, TestPictures.BarColumn(Media.Frame(written, 3), 64, 48));
        Assert.Equal(35 * 8 % 64, TestPictures.BarColumn(Media.Frame(written, 40), 64, 48));
    }

    [FfmpegFact]
    public async Task A_cancelled_recording_leaves_no_file_behind()
    {
        Tone(0.2f);
        var path = Path.Combine(folder, "cancelled.mp4");
        var recorder = VideoRecorder.Start(path, new VideoRecorderOptions { Width = 64, Height = 48, Audio = host.Audio });
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            recorder.AddFrame(TestPictures.Frame(64, 48, i, 4, false));
        }

        await recorder.CancelAsync();

        Assert.Empty(Directory.GetFiles(folder));
        Assert.False(recorder.IsRecording);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(recorder.StopAsync);
        recorder.Dispose();
    }

    [FfmpegFact]
    public async Task Stopping_before_any_frame_says_that_no_frame_was_recorded()
    {
        using var recorder = VideoRecorder.Start(Path.Combine(folder, "empty.mp4"), new VideoRecorderOptions { Width = 64, Height = 48, Audio = host.Audio });
        host.Run(5);

        var e = await Assert.ThrowsAsync<RecordingException>(recorder.StopAsync);

        Assert.Contains("no frame was recorded", e.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_missing_ffmpeg_is_named_when_the_recording_starts()
    {
        var missing = Path.Combine(folder, "no-such-ffmpeg");

        var e = Assert.Throws<RecordingException>(() => VideoRecorder.Start(Path.Combine(folder, "x.mp4"), new VideoRecorderOptions { Width = 64, Height = 48, Encoder = missing }));

        Assert.Contains(missing, e.Message, StringComparison.Ordinal);
        Assert.Contains("ffmpeg", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    // Stalls for a while, then swallows everything and writes nothing: frames queue up and are dropped meanwhile.
    [InlineData("sleep 2; cat >/dev/null; exit 0", "ended without writing")]
    // Refuses at once, as ffmpeg does for an unknown option or a codec it lacks.
    [InlineData("echo \"Unknown encoder 'libx264'\" >&2; exit 1", "exit code 1): Unknown encoder 'libx264'")]
    public async Task A_misbehaving_encoder_costs_dropped_frames_and_a_failed_stop_never_a_blocked_frame(string behaviour, string expected)
    {
        using var fake = new FakeEncoder(behaviour);
        using var recorder = VideoRecorder.Start(Path.Combine(folder, "bad.mp4"), new VideoRecorderOptions { Width = 320, Height = 240, Encoder = fake.Program, QueueCapacity = 2 });
        var frame = TestPictures.Frame(320, 240, 0, 4, false);
        for (var i = 0; i < 40; i++) recorder.AddFrame(frame);

        var e = await Assert.ThrowsAsync<RecordingException>(recorder.StopAsync);

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Equal(behaviour.Contains("exit 1", StringComparison.Ordinal), recorder.Failure != null);
        Assert.Equal(40, recorder.FramesAdded);
        // The queue holds two frames and the writer one more; the rest cannot have found room while the encoder stalled.
        Assert.InRange(recorder.DroppedFrames, 30, 40);
        Assert.Empty(Directory.GetFiles(folder, "bad*"));
    }

    [Theory]
    [InlineData(1, 48, 30.0, 8, "at least 2×2")]
    [InlineData(64, 48, 0.0, 8, "frame rate")]
    [InlineData(64, 48, 30.0, 0, "frame queue")]
    public void Bad_options_are_refused_with_what_was_wrong(int width, int height, double rate, int queue, string expected)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => VideoRecorder.Start(Path.Combine(folder, "x.mp4"), new VideoRecorderOptions { Width = width, Height = height, FrameRate = rate, QueueCapacity = queue }));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [FfmpegFact]
    public void A_frame_of_the_wrong_size_is_refused_with_both_sizes()
    {
        using var recorder = VideoRecorder.Start(Path.Combine(folder, "size.mp4"), new VideoRecorderOptions { Width = 64, Height = 48, PixelFormat = FramePixelFormat.Rgb24 });
        var e = Assert.Throws<ArgumentException>(() => recorder.AddFrame(new byte[64 * 48 * 4]));
        Assert.Contains("9216 bytes, not 12288", e.Message, StringComparison.Ordinal);
    }

    private static void Tone(float amplitude)
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        var samples = new float[Rate];
        for (var i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", samples, 1, Rate);
        source.Loop = true;
        source.Play();
    }
}
