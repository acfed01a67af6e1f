/*
 * Loads a short stereo Vorbis file through AudioClip.Load and recognises each channel by its
 * pitch, then checks the error for damaged copies. Fixture finds the file beside this source
 * through CallerFilePath, a path fixed at compile time, so the sources must still be there when
 * the tests run.
 */
using System.Runtime.CompilerServices;

namespace CardSight.Engine.Tests.Audio;

public sealed class OggFileTests
{
    // Half a second at 22050 Hz: 440 Hz on the left, 880 Hz on the right.
    private static string Fixture([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "tone_440_880.ogg");

    [Fact]
    public void A_vorbis_file_decodes_to_its_rate_length_and_channel_order()
    {
        var clip = AudioClip.Load(Fixture());

        Assert.Equal("tone_440_880", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.InRange(clip.Length, 0.49f, 0.52f);
        Assert.Equal(0, clip.Samples.Length % 2);
        // The channels carry different tones, so swapped channels would fail.
        Assert.Equal(440, DominantFrequency(clip, 0), 0);
        Assert.Equal(880, DominantFrequency(clip, 1), 0);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_damaged_vorbis_file_fails_with_an_error_naming_the_file(string damage)
    {
        var good = File.ReadAllBytes(Fixture());
        // Garbage keeps the "OggS" marker but follows it with zeros; truncated keeps only the
        // first 60 bytes of the real file.
        var bytes = damage == "garbage" ? [.. "OggS"u8, .. new byte[200]] : good[..60];
        var dir = Directory.CreateTempSubdirectory("cardsight-ogg-");
        try
        {
            var file = Path.Combine(dir.FullName, "broken.ogg");
            File.WriteAllBytes(file, bytes);
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(file));
            Assert.StartsWith(file + ":", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    // Counts upward zero crossings over the middle of the clip, away from the codec's edges; rounded to 10 Hz.
    private static double DominantFrequency(AudioClip clip, int channel)
    {
        var from = clip.SampleFrames / 10;
        var to = clip.SampleFrames * 9 / 10;
        var crossings = 0;
        for (var f = from + 1; f < to; f++)
        {
            var a = clip.Samples[((f - 1) * clip.Channels) + channel];
            var b = clip.Samples[(f * clip.Channels) + channel];
            // A tone crosses upward once per period, so crossings per second are its frequency.
            if (a < 0 && b >= 0) crossings++;
        }
        // For 11025 frames the middle is 8820, or 0.4 s; 176 crossings give 440 Hz. One crossing
        // more or less shifts this by 2.5 Hz, which the rounding absorbs.
        var hz = crossings / ((to - from) / (double)clip.Frequency);
        return Math.Round(hz / 10) * 10;
    }
}
