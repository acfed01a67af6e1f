namespace CardSight.Desktop.Tests;

/// <summary>The device output's queue against a card that pulls small blocks at 48 kHz as time passes.</summary>
public sealed class AudioOutputTests
{
    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(0.080)]
    public void The_mixer_is_asked_for_what_the_card_plays_and_the_card_is_never_starved(double frameSeconds)
    {
        using var output = new RaylibAudioOutput(48000, 2);
        var block = new float[RaylibAudioOutput.PullFrames * 2];
        const double run = 10;
        long mixed = 0;
        double owed = 0;
        for (var t = 0.0; t < run; t += frameSeconds)
        {
            // What the engine's mixer does each frame: ask, mix that much, write it.
            var n = output.FramesWanted((float)frameSeconds);
            output.Write(new float[n * 2]);
            mixed += n;
            // Meanwhile the card plays the frame's time, a block at a time.
            owed += frameSeconds * 48000;
            while (owed >= RaylibAudioOutput.PullFrames)
            {
                output.Pull(block);
                owed -= RaylibAudioOutput.PullFrames;
            }
        }
        Assert.Equal(0, output.StarvedFrames);
        // The mixer ran ahead of the card by one queue at most.
        Assert.InRange(mixed - (run * 48000), 0, RaylibAudioOutput.QueueFrames + (frameSeconds * 48000));
    }

    [Fact]
    public void A_frame_longer_than_the_queue_plays_silence_for_the_gap_and_sound_resumes()
    {
        using var output = new RaylibAudioOutput(48000, 2);
        output.Write(Enumerable.Repeat(0.5f, output.FramesWanted(0) * 2).ToArray());
        var block = new float[RaylibAudioOutput.PullFrames * 2];
        for (var i = 0; i < RaylibAudioOutput.QueueFrames / RaylibAudioOutput.PullFrames; i++) Assert.Equal(RaylibAudioOutput.PullFrames, output.Pull(block));
        Assert.Equal(0, output.Pull(block));
        Assert.All(block, s => Assert.Equal(0f, s));
        Assert.Equal(RaylibAudioOutput.PullFrames, output.StarvedFrames);
        output.Write(Enumerable.Repeat(0.25f, 200).ToArray());
        Assert.Equal(100, output.Pull(block));
        Assert.Equal(0.25f, block[0]);
        Assert.Equal(0f, block[200]);
    }
}
