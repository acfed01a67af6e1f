namespace CardSight.Engine;

/// <summary>Decoded sound: interleaved float samples in -1..1 at the clip's own rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips have one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleFrames / (float)Frequency;

    /// <summary>Reads a WAV (PCM 8/16/24/32-bit or 32-bit float) or an OGG Vorbis file.</summary>
    public static AudioClip Load(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var name = Path.GetFileNameWithoutExtension(file);
        return Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".wav" => WavFile.Read(name, File.ReadAllBytes(file), file),
            ".ogg" => OggFile.Read(name, file),
            _ => throw new InvalidDataException($"{file}: only .wav and .ogg clips are read"),
        };
    }
}
