/*
 * Checks that NullAudioOutput hands out whole frames that add up to the sample rate, both through
 * a host with a tap and by asking it directly.
 */
namespace CardSight.Engine.Tests.Audio;

public sealed class NullAudioOutputTests
{
    [Theory]
    [InlineData(48000)]
    [InlineData(44100)]
    [InlineData(22050)]
    [InlineData(11025)]
    [InlineData(8000)]
    public void Thirty_frames_of_a_thirtieth_take_exactly_one_second_of_samples(int rate)
    {
        using var host = new EngineHost(new EngineOptions { AudioOutput = new NullAudioOutput(rate, 2) });
        var tap = new CaptureTap();
        host.Audio.AddTap(tap);

        host.Run(30);

        Assert.Equal(rate, host.Audio.FramesMixed);
        // FramesMixed counts frames, while the stereo tap holds two values for each.
        Assert.Equal(rate * 2, tap.Samples.Count);
        Assert.Equal(30, tap.FramesPerCall.Count);
        // Spread evenly: exactly rate/30 each frame where that divides, and never one more than another.
        if (rate % 30 == 0) Assert.All(tap.FramesPerCall, n => Assert.Equal(rate / 30, n));
        // At 11025 Hz a step is worth 367.5 frames, so steps must alternate between 367 and 368.
        Assert.InRange(tap.FramesPerCall.Max() - tap.FramesPerCall.Min(), 0, 1);
        // And it does not drift over a long run.
        host.Run(3000);
        // 30 + 3000 steps are 101 seconds.
        Assert.Equal(rate * 101L, host.Audio.FramesMixed);
    }

    [Fact]
    public void Frame_times_that_do_not_divide_the_rate_still_sum_exactly()
    {
        var output = new NullAudioOutput(44100, 1);
        long total = 0;
        // 1f / 60f is not exactly a sixtieth, yet 600 steps must give 10 × 44100 frames.
        for (var i = 0; i < 600; i++) total += output.FramesWanted(1f / 60f);
        Assert.Equal(441000, total);
        // Zero or negative time asks for nothing.
        Assert.Equal(0, output.FramesWanted(0f));
        Assert.Equal(0, output.FramesWanted(-1f));
    }
}
