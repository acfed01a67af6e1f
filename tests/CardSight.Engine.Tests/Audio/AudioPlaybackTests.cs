/*
 * Plays clips of known values through an EngineHost and checks the exact samples that reach the
 * CaptureOutput. Each host.Step mixes one frame of 1600 samples and appends it to output.Samples,
 * so an index into that list is also a time. Tests that expect sound call Listener first, since
 * without an active listener the mix is silent, then make a source with Source, start it and step
 * the host. The log capture shows which faults and warnings the engine reported.
 */
namespace CardSight.Engine.Tests.Audio;

/// <summary>Sources, the listener and the mixer, heard through a capturing output at 48 kHz mono (1600 frames a frame).</summary>
public sealed class AudioPlaybackTests : IDisposable
{
    private const int Rate = 48000;
    private const int PerFrame = Rate / 30;
    private readonly CaptureOutput output = new(Rate, 1);
    private readonly LogCapture log = new();
    private readonly EngineHost host;

    /// <summary>
    /// The field initialisers run first, so the output and the log capture already exist when the
    /// host is made.
    /// </summary>
    public AudioPlaybackTests() => host = new EngineHost(new EngineOptions { AudioOutput = output });

    public void Dispose()
    {
        // The host goes first so that the log capture outlives it.
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_source_plays_its_clip_once_and_stops_at_the_end()
    {
        Listener();
        // 3300 samples: two full frames and 100 samples of a third, so the end falls inside a
        // frame.
        var source = Source(Constant(0.5f, PerFrame * 2 + 100));
        source.Volume = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);

        host.Step();
        host.Step();
        Assert.True(source.IsPlaying);
        // 3200 samples played at 48000 a second, about 0.0667 s.
        Assert.Equal(2f * PerFrame / Rate, source.Time, 5);
        host.Step();

        Assert.False(source.IsPlaying);
        // Reaching the end rewinds the source as well as stopping it.
        Assert.Equal(0f, source.Time);
        Assert.All(output.Samples.Take((2 * PerFrame) + 100), v => Assert.Equal(0.25f, v, 6));
        Assert.All(output.Samples.Skip((2 * PerFrame) + 100), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_clip_that_ends_exactly_with_a_frame_reports_stopped_in_that_frame()
    {
        Listener();
        var source = Source(Constant(0.5f, PerFrame * 3));
        source.Play();
        // The clip uses up its 4800 samples in the third frame, and the source must say so at
        // once, not one frame later.
        host.Run(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_wraps_to_the_start_and_keeps_playing()
    {
        Listener();
        // 1000 samples are fewer than a frame of 1600, so the wrap happens in the middle of a mix.
        var ramp = new float[1000];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = i / 1000f;
        var source = Source(new AudioClip("ramp", ramp, 1, Rate));
        source.Loop = true;
        source.Play();

        host.Run(2);

        Assert.True(source.IsPlaying);
        for (var j = 0; j < 2 * PerFrame; j++) Assert.Equal((j % 1000) / 1000f, output.Samples[j], 5);
        // 3200 samples are three whole loops and 200 more, so the position is 200 / 48000 s.
        Assert.Equal((2 * PerFrame % 1000) / (float)Rate, source.Time, 6);
    }

    [Fact]
    public void A_loop_shorter_than_one_step_of_a_raised_pitch_plays_without_fault()
    {
        Listener();
        var source = Source(new AudioClip("one", [0.3f], 1, Rate));
        source.Loop = true;
        // Each output sample advances three clip frames in a clip of one. Taking the length off
        // just once would leave position 2, outside the clip, so the wrap has to cover several
        // lengths.
        source.Pitch = 3f;
        source.Play();

        host.Run(2);

        Assert.True(source.IsPlaying);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.All(output.Samples, v => Assert.Equal(0.3f, v, 6));
    }

    [Fact]
    public void A_delayed_start_is_silent_for_the_delay_and_then_plays_the_whole_clip()
    {
        Listener();
        var source = Source(Constant(0.5f, 1000));
        // 0.05 s is 2400 samples, one and a half frames, so the sound must begin in the middle of
        // the second frame.
        source.PlayDelayed(0.05f);
        // A source counts as playing while it waits out its delay.
        Assert.True(source.IsPlaying);

        host.Step();
        Assert.True(source.IsPlaying);
        host.Step();
        host.Step();

        var delay = Rate / 20;
        Assert.All(output.Samples.Take(delay), v => Assert.Equal(0f, v));
        Assert.All(output.Samples.Skip(delay).Take(1000), v => Assert.Equal(0.5f, v, 6));
        Assert.All(output.Samples.Skip(delay + 1000), v => Assert.Equal(0f, v));
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(1f, Rate, 2400)]
    [InlineData(2f, Rate, 1200)]
    [InlineData(0.5f, Rate, 4800)]
    // A clip at half the output rate lasts as long in seconds: twice the output frames.
    [InlineData(1f, Rate / 2, 4800)]
    public void Pitch_and_the_clip_rate_set_how_many_output_frames_a_clip_lasts(float pitch, int clipRate, int heardFrames)
    {
        Listener();
        var source = Source(Constant(0.5f, 2400, clipRate));
        source.Pitch = pitch;
        source.Play();

        // Four frames give 6400 samples, more than the longest case of 4800. The expected length
        // is 2400 / pitch × 48000 / clip rate: 2400 / 2 = 1200 at double pitch.
        host.Run(4);

        var heard = output.Samples.Count(v => v != 0f);
        // One sample either way is allowed for rounding at the end of the clip.
        Assert.InRange(heard, heardFrames - 1, heardFrames + 1);
    }

    [Fact]
    public void Volume_scales_each_source_and_sources_add_up_with_mute_silencing_one()
    {
        Listener();
        var a = Source(Constant(0.4f, 10000));
        var b = Source(Constant(0.2f, 10000));
        a.Volume = 0.5f;
        b.Volume = 2f;
        // Volume is limited to 1, so 2 does not amplify.
        Assert.Equal(1f, b.Volume);
        a.Play();
        b.Play();

        host.Step();
        // 0.4 × 0.5 from a plus 0.2 × 1 from b.
        Assert.Equal(0.4f, output.Samples[^1], 6);

        b.Mute = true;
        host.Step();
        Assert.Equal(0.2f, output.Samples[^1], 6);
    }

    [Theory]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void The_listener_volume_scales_the_whole_mix_and_never_inverts_it(float master, float heard)
    {
        Listener();
        Source(Constant(0.4f, 10000)).Play();
        // The volume is set on the type, not on this test's listener, so it is put back even when
        // the step throws.
        try
        {
            AudioListener.Volume = master;
            host.Step();
        }
        finally
        {
            AudioListener.Volume = 1f;
        }
        Assert.All(output.Samples, v => Assert.Equal(heard, v, 6));
    }

    [Fact]
    public void A_loud_mix_is_clipped_at_full_scale()
    {
        Listener();
        // Three times 0.6 adds up to 1.8, which must come out as 1.
        for (var i = 0; i < 3; i++) Source(Constant(0.6f, 10000)).Play();
        host.Step();
        Assert.All(output.Samples, v => Assert.Equal(1f, v));
    }

    [Fact]
    public void Stereo_clips_reach_a_mono_output_as_the_average_of_both_channels()
    {
        Listener();
        // Two frames of left 0.6 and right 0.2, whose average is 0.4.
        var source = Source(new AudioClip("lr", [0.6f, 0.2f, 0.6f, 0.2f], 2, Rate));
        source.Play();
        host.Step();
        Assert.Equal(0.4f, output.Samples[0], 6);
        Assert.Equal(0.4f, output.Samples[1], 6);
    }

    [Fact]
    public void A_tap_receives_exactly_the_mix_the_output_receives()
    {
        Listener();
        var tap = new CaptureTap();
        host.Audio.AddTap(tap);
        // The 44100 Hz rate and the pitch of 1.3 make the source advance about 1.19 clip frames
        // per output sample, so the mix holds resampled values that a tap could not match by
        // chance.
        var ramp = new float[3000];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = MathF.Sin(i * 0.05f) * 0.7f;
        var source = Source(new AudioClip("sine", ramp, 1, 44100));
        source.Pitch = 1.3f;
        source.Play();

        host.Run(3);
        host.Audio.RemoveTap(tap);
        // This frame comes after the tap is removed; if it still arrived, the tap would hold 6400
        // samples instead of 4800.
        host.Step();

        Assert.Equal((1, Rate), (tap.Channels, tap.SampleRate));
        Assert.Equal(output.Samples.Take(3 * PerFrame), tap.Samples);
        Assert.Contains(tap.Samples, v => v != 0f);
    }

    [Fact]
    public void A_tap_that_throws_is_logged_and_the_others_still_hear_the_mix()
    {
        var bad = new ThrowingTap();
        var good = new CaptureTap();
        // The throwing tap is added first, so its exception must not end the delivery to the next
        // one.
        host.Audio.AddTap(bad);
        host.Audio.AddTap(good);
        host.Step();
        // With no source and no listener a tap still gets a full frame.
        Assert.Equal(PerFrame, good.Samples.Count);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("audio tap", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_is_heard_without_an_active_listener_but_clips_still_end_on_time()
    {
        // The 10 extra samples make the clip end in the second frame, after one frame with no
        // listener and one with a disabled listener.
        var source = Source(Constant(0.5f, PerFrame + 10));
        source.Play();
        host.Step();
        var ears = Listener();
        ears.Enabled = false;
        host.Step();

        Assert.All(output.Samples, v => Assert.Equal(0f, v));
        Assert.False(source.IsPlaying);

        ears.Enabled = true;
        source.Play();
        host.Step();
        // Counting 1600 from the end gives the first sample of the latest frame: sound returns at
        // once.
        Assert.Equal(0.5f, output.Samples[^PerFrame], 6);

        ears.SceneObject.SetActive(false);
        host.Step();
        Assert.All(output.Samples.TakeLast(PerFrame), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_source_on_a_deactivated_object_stops_and_is_silent_until_played_again()
    {
        Listener();
        // Far longer than the test runs, so silence can only come from the deactivation.
        var source = Source(Constant(0.5f, 100000));
        source.Play();
        host.Step();
        Assert.Equal(0.5f, output.Samples[^1], 6);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        host.Step();
        Assert.All(output.Samples.TakeLast(PerFrame), v => Assert.Equal(0f, v));

        // Play on an inactive object does nothing but log a warning.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("disabled audio source", StringComparison.Ordinal));

        // Activating the object again does not resume the earlier playback; only the next Play
        // does.
        source.SceneObject.SetActive(true);
        host.Step();
        Assert.All(output.Samples.TakeLast(PerFrame), v => Assert.Equal(0f, v));
        source.Play();
        host.Step();
        Assert.Equal(0.5f, output.Samples[^1], 6);
    }

    [Fact]
    public void A_destroyed_source_leaves_the_mix_and_play_on_awake_starts_when_enabled()
    {
        Listener();
        // Created inactive so that the clip and PlayOnAwake are set before activation starts the
        // source.
        var so = SceneObject.CreateInactive("music");
        var source = so.AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 100000);
        source.PlayOnAwake = true;
        so.SetActive(true);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.Equal(0.5f, output.Samples[^1], 6);

        EngineObject.Destroy(so);
        host.Step();
        // The last 1600 samples checked below come from this second frame after Destroy.
        host.Step();
        Assert.Equal(0, host.Audio.SourceCount);
        Assert.All(output.Samples.TakeLast(PerFrame), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Giving_a_playing_source_another_clip_stops_it()
    {
        Listener();
        var source = Source(Constant(0.5f, 100000));
        source.Play();
        host.Step();
        // The new clip is not silent, so the zeros below show that it does not start by itself.
        source.Clip = Constant(0.1f, 100000);
        Assert.False(source.IsPlaying);
        host.Step();
        Assert.All(output.Samples.TakeLast(PerFrame), v => Assert.Equal(0f, v));
    }

    private static AudioListener Listener() => new SceneObject("ears").AddComponent<AudioListener>();

    private static AudioSource Source(AudioClip clip)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Builds a mono clip of one repeated value, so each gain, sum or gap can be read straight from
    /// the output.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int rate = Rate)
    {
        var s = new float[frames];
        Array.Fill(s, value);
        return new AudioClip("constant", s, 1, rate);
    }

    private sealed class ThrowingTap : IAudioTap
    {
        public void OnMixed(ReadOnlySpan<float> interleaved, int channels, int sampleRate) => throw new InvalidOperationException("tap broke");
    }
}
