namespace CardSight.Engine;

internal static class OggFile
{
    public static AudioClip Read(string name, string file)
    {
        using var reader = new NVorbis.VorbisReader(file);
        var channels = reader.Channels;
        if (channels is < 1 or > 2) throw new InvalidDataException($"{file}: {channels} channels; clips have one or two");
        var all = new List<float>((int)Math.Min(reader.TotalSamples * channels, 1 << 24));
        var buffer = new float[4096 * channels];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            all.AddRange(buffer.AsSpan(0, n));
        return new AudioClip(name, all.ToArray(), channels, reader.SampleRate);
    }
}
