using System.Diagnostics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// A video file played as a camera: paced to the file's frame rate (a file decodes far faster than a camera
/// films) and looping at its end, so a short clip serves as an endless camera.
/// </summary>
public sealed class VideoFileSource : IFrameSource
{
    private readonly CaptureFrames frames;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly bool paced;
    private long index;

    public VideoFileSource(string path, bool paced = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        this.paced = paced;
        if (!File.Exists(path)) throw new FrameSourceException($"video file '{path}' does not exist");
        frames = new CaptureFrames(
            () => new VideoCapture(path),
            null,
            $"video file '{path}' cannot be read (not a video, or a codec this build lacks)",
            $"video file '{path}' cannot be read (not a video, or a codec this build lacks)");
    }

    public string Path { get; }

    public string Description => $"video '{Path}'";

    public int Width => frames.Width;

    public int Height => frames.Height;

    public double FrameRate => frames.FrameRate;

    /// <summary>How often the file has started again from its beginning.</summary>
    public int Loops { get; private set; }

    public CameraFrame Read()
    {
        if (!frames.ReadNext())
        {
            Loops++;
            if (!frames.Rewind()) throw new FrameSourceException($"video file '{Path}' cannot be read again from its start");
        }
        var due = TimeSpan.FromSeconds(index / FrameRate);
        if (paced)
        {
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return frames.ToFrame(index++, due);
    }

    public void Dispose() => frames.Dispose();
}
