using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// What a webcam and a video file share: an opened capture whose first picture has been read while opening
/// (so that a source that opens but delivers nothing fails at once), its size and frame rate, and the
/// conversion of each picture into a camera frame.
/// </summary>
internal sealed class CaptureFrames : IDisposable
{
    private readonly VideoCapture capture;
    private readonly Mat bgr = new();
    private readonly Mat rgb = new();
    private bool firstPending = true;

    /// <summary>
    /// Opens the capture with <paramref name="open"/>, lets <paramref name="configure"/> set it up, and reads the
    /// first picture. Throws with <paramref name="notOpened"/> or <paramref name="noPicture"/> when that fails.
    /// </summary>
    public CaptureFrames(Func<VideoCapture> open, Action<VideoCapture>? configure, string notOpened, string noPicture)
    {
        OpenCvFrames.QuietLog();
        capture = open();
        if (!capture.IsOpened())
        {
            Dispose();
            throw new FrameSourceException(notOpened);
        }
        configure?.Invoke(capture);
        if (!capture.Read(bgr) || bgr.Empty())
        {
            Dispose();
            throw new FrameSourceException(noPicture);
        }
        Width = bgr.Width;
        Height = bgr.Height;
        var fps = capture.Get(VideoCaptureProperties.Fps);
        FrameRate = fps is > 1 and < 1000 ? fps : 30;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The capture's frame rate, 30 when it gives none that makes sense.</summary>
    public double FrameRate { get; }

    /// <summary>Reads the next picture; the first one, read while opening, is handed out instead of waiting for another.</summary>
    public bool ReadNext()
    {
        if (firstPending)
        {
            firstPending = false;
            return true;
        }
        return capture.Read(bgr) && !bgr.Empty();
    }

    /// <summary>Starts again from the first picture (files only).</summary>
    public bool Rewind()
    {
        capture.Set(VideoCaptureProperties.PosFrames, 0);
        return capture.Read(bgr) && !bgr.Empty();
    }

    public CameraFrame ToFrame(long index, TimeSpan timestamp) => OpenCvFrames.ToFrame(bgr, rgb, index, timestamp);

    public void Dispose()
    {
        capture.Dispose();
        bgr.Dispose();
        rgb.Dispose();
    }
}
