namespace CardSight.Engine;

/// <summary>What a <see cref="VideoRecorder"/> records: the frames it is given, how fast, and where the sound comes from.</summary>
public sealed class VideoRecorderOptions
{
    /// <summary>Width in pixels of the frames given; the video is this rounded down to even (the encoder needs even sizes).</summary>
    public required int Width { get; init; }

    /// <summary>Height in pixels of the frames given; the video is this rounded down to even.</summary>
    public required int Height { get; init; }

    public double FrameRate { get; init; } = 30;

    public FramePixelFormat PixelFormat { get; init; } = FramePixelFormat.Rgba32;

    /// <summary>True when the first row of a frame is the bottom of the picture (read back from a GPU target).</summary>
    public bool RowsBottomUp { get; init; }

    /// <summary>Video bits per second.</summary>
    public int BitRate { get; init; } = 4_000_000;

    /// <summary>Seconds between key frames.</summary>
    public double KeyFrameInterval { get; init; } = 3;

    /// <summary>The mixer whose sound is recorded; none records a silent video.</summary>
    public AudioMixer? Audio { get; init; }

    /// <summary>Sample rate of the recorded sound; 0 keeps the mixer's.</summary>
    public int AudioSampleRate { get; init; }

    /// <summary>Channels of the recorded sound (1 or 2); 0 keeps the mixer's.</summary>
    public int AudioChannels { get; init; }

    /// <summary>
    /// When set, frames added without a time are stamped with this clock's time since the start, so the
    /// video keeps real time: a late frame is shown for longer, two frames within one frame time keep the first.
    /// Without it every frame takes the next frame time.
    /// </summary>
    public IClock? Clock { get; init; }

    /// <summary>Frames waiting for the encoder at most; a frame added while this many wait is dropped.</summary>
    public int QueueCapacity { get; init; } = 8;

    /// <summary>The ffmpeg program, by name on the PATH or by full path.</summary>
    public string Encoder { get; init; } = "ffmpeg";
}
