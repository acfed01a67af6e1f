namespace CardSight.Tracking.Vision;

/// <summary>A camera: the simulated desk, a webcam or a video file.</summary>
public interface IFrameSource : IDisposable
{
    /// <summary>What the source is, for logs ("simulated desk (seed 1)", "webcam 0", "video 'clip.mkv'").</summary>
    string Description { get; }

    int Width { get; }

    int Height { get; }

    double FrameRate { get; }

    /// <summary>The next frame. Throws <see cref="FrameSourceException"/> when the source stops working.</summary>
    CameraFrame Read();
}
