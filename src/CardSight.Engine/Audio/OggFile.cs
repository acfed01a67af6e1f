using System.Runtime.InteropServices;

namespace CardSight.Engine;

internal static class OggFile
{
    public static AudioClip Read(string name, string file)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(file);
            var channels = reader.Channels;
            if (channels is < 1 or > 2) throw new InvalidDataException($"{file}: {channels} channels; clips have one or two");
            if (reader.SampleRate <= 0) throw new InvalidDataException($"{file}: OGG sample rate {reader.SampleRate} is not positive");
            var expected = reader.TotalSamples * channels;
            var all = new List<float>((int)Math.Clamp(expected, 0, 1 << 24));
            var buffer = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                all.AddRange(buffer.AsSpan(0, n));
            if (all.Count == 0) throw new InvalidDataException($"{file}: OGG Vorbis stream holds no samples");
            // A stream cut short can end inside a frame; keep whole frames so channels stay aligned.
            var whole = all.Count / channels * channels;
            return new AudioClip(name, CollectionsMarshal.AsSpan(all)[..whole].ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not IOException and not UnauthorizedAccessException)
        {
            // The decoder reports damage with assorted exception types; callers get one kind, naming the file.
            throw new InvalidDataException($"{file}: not a readable OGG Vorbis file ({e.Message})", e);
        }
    }
}
