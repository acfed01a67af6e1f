namespace CardSight.Tracking.Vision;

/// <summary>
/// One camera picture: tightly packed RGB bytes, row by row from the top. Tracking results carry the frame
/// they were computed on, so a caller can draw exactly that picture with its poses.
/// </summary>
public sealed class CameraFrame
{
    public CameraFrame(byte[] rgb, int width, int height, long index, TimeSpan timestamp)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgb.Length != width * height * 3)
            throw new ArgumentException($"an RGB frame of {width}x{height} needs {width * height * 3} bytes, got {rgb.Length}", nameof(rgb));
        Rgb = rgb;
        Width = width;
        Height = height;
        Index = index;
        Timestamp = timestamp;
    }

    /// <summary>Pixels as R, G, B bytes; the frame owns the array and nobody writes it after creation.</summary>
#pragma warning disable CA1819 // the frame is a pixel buffer handed on without copying
    public byte[] Rgb { get; }
#pragma warning restore CA1819

    public int Width { get; }

    public int Height { get; }

    /// <summary>Position of the frame in its source, counting from 0.</summary>
    public long Index { get; }

    /// <summary>Time of the frame since its source started.</summary>
    public TimeSpan Timestamp { get; }
}
