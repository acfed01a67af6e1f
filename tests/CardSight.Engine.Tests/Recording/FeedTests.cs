/*
 * Checks that a camera feed and a sound feed write into one recording on a shared time line. The
 * main test drives time by hand: each loop step runs one host frame and then moves the recorder's
 * clock on by a thirtieth of a second, while the feeds are attached and released at chosen steps.
 * The finished file is then decoded through Media, and its frames and sound are compared with what
 * was shown and played.
 */
namespace CardSight.Engine.Tests.Recording;

/// <summary>Recordings fed by a camera and by the listener's sound, from when each is attached until it is released.</summary>
public sealed class FeedTests : IDisposable
{
    /// <summary>
    /// Used for both the audio output and the tone clip, so the two agree on the sample rate.
    /// </summary>
    private const int Rate = 48000;
    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-feed-").FullName;
    private readonly LogCapture log = new();
    private readonly EngineHost host = new(new EngineOptions { AudioOutput = new NullAudioOutput(Rate, 2) });

    public void Dispose()
    {
        // The host closes before the log capture, so messages from its shutdown are still
        // captured.
        host.Dispose();
        log.Dispose();
        Directory.Delete(folder, true);
    }

    [FfmpegFact]
    public async Task The_feeds_record_what_the_camera_sees_and_the_listener_hears_on_one_time_line_until_released()
    {
        Tone();
        var cam = new SceneObject("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var red = Solid(220, 30, 30);
        var green = Solid(30, 200, 30);
        var clock = new ManualClock();
        // The queue has room for more frames than the loop has steps, so a slow encoder cannot
        // fill it.
        var recorder = VideoRecorder.Start(Path.Combine(folder, "feeds.mp4"), new VideoRecorderOptions { Width = 64, Height = 48, Clock = clock, QueueCapacity = 100 });
        var pictures = new CameraFeed(recorder, host, [cam]);
        SoundFeed? sound = null;
        // The ten steps after the release show that nothing more is recorded.
        for (var i = 0; i < 40; i++)
        {
            cam.BackgroundTexture = i < 15 ? red : green;
            // The sound is attached a third of a second in, and released with the picture after one second.
            if (i == 10) sound = new SoundFeed(recorder, host.Audio);
            if (i == 30)
            {
                pictures.Dispose();
                sound!.Dispose();
            }
            // The frame runs before the clock advances, so step i is stamped i/30 s. Steps 0 to 29
            // come before the release and give 30 frames.
            host.Step();
            clock.Advance(1 / 30.0);
        }

        var written = await recorder.StopAsync();

        Assert.Equal(30, pictures.FramesFed);
        var info = Media.Probe(written);
        Assert.Equal((64, 48, 30), (info.Video.Width, info.Video.Height, info.Video.Frames));
        // Frames 5 and 25 lie well away from the colour change at 15. Near takes 215 to 224 as
        // 220, which absorbs the encoder's small losses.
        Assert.Equal((220, 30, 30), Near(TestPictures.Pixel(Media.Frame(written, 5), 64, 32, 24)));
        Assert.Equal((30, 200, 30), Near(TestPictures.Pixel(Media.Frame(written, 25), 64, 32, 24)));
        // The sound lasts the full second although it was attached late, so the time before it
        // must be filled with silence.
        Assert.Equal(1.0, info.Audio!.Duration, 0.06);
        var s = Media.Sound(written);
        // At 8 kHz: silence until a third of a second, then the tone (RMS 0.35).
        Assert.InRange(Media.Rms(s.AsSpan(200, 2200)), 0, 0.02);
        // The spans take a start and a length: 200 to 2400 is 0.025 to 0.3 s, and 3200 to 7200 is
        // 0.4 to 0.9 s. Both keep clear of the start at 0.333 s.
        Assert.Equal(0.35, Media.Rms(s.AsSpan(3200, 4000)), 0.04);
    }

    [FfmpegFact]
    public void A_camera_feed_needs_a_recording_of_rgba_rows_top_first()
    {
        using var recorder = VideoRecorder.Start(Path.Combine(folder, "flipped.mp4"), new VideoRecorderOptions { Width = 64, Height = 48, RowsBottomUp = true });
        var cam = new SceneObject("cam").AddComponent<Camera>();

        var e = Assert.Throws<ArgumentException>(() => new CameraFeed(recorder, host, [cam]));

        Assert.Contains("top row first", e.Message, StringComparison.Ordinal);
    }

    /// <summary>The colour rounded to tens, as the encoder leaves it within a few steps.</summary>
    private static (int, int, int) Near((int R, int G, int B) c) => ((c.R + 5) / 10 * 10, (c.G + 5) / 10 * 10, (c.B + 5) / 10 * 10);

    private static Texture2D Solid(byte r, byte g, byte b)
    {
        var t = new Texture2D(32, 24);
        for (var i = 0; i < t.Pixels.Length; i += 4) (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (r, g, b, 255);
        return t;
    }

    /// <summary>
    /// Plays from before the recording starts, so the silence at its beginning comes from the
    /// missing feed. The clip holds 440 whole cycles in one second and therefore loops without a
    /// jump.
    /// </summary>
    private static void Tone()
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        var samples = new float[Rate];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", samples, 1, Rate);
        source.Loop = true;
        source.Play();
    }
}
