/*
 * Delivers live webcam pictures as numbered, timestamped frames. The constructor opens the device
 * through CaptureFrames, which already reads one picture, so size and frame rate are known before
 * the first Read. Each Read converts the next picture, and a failed one throws.
 */
using System.Diagnostics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>A webcam through Video4Linux. Opening a camera that is not there fails at once with a plain message.</summary>
public sealed class WebcamSource : IFrameSource
{
    private readonly CaptureFrames frames;
    /// <summary>
    /// Starts before the camera is opened, so the first timestamp includes the opening time.
    /// </summary>
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long index;

    public WebcamSource(int index = 0, int width = 640, int height = 480)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        Index = index;
        frames = new CaptureFrames(
            () => new VideoCapture(index, VideoCaptureAPIs.V4L2),
            c =>
            {
                // Only a request, made before the first picture is read; Width and Height report
                // that picture's real size.
                c.Set(VideoCaptureProperties.FrameWidth, width);
                c.Set(VideoCaptureProperties.FrameHeight, height);
            },
            $"no webcam {index}: /dev/video{index} cannot be opened (is a camera connected, and may this user read it?)",
            $"webcam {index} opened but delivers no pictures");
    }

    public int Index { get; }

    public string Description => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"webcam {Index}");

    public int Width => frames.Width;

    public int Height => frames.Height;

    public double FrameRate => frames.FrameRate;

    public CameraFrame Read()
    {
        if (!frames.ReadNext()) throw new FrameSourceException($"webcam {Index} stopped delivering pictures (unplugged?)");
        // A failed read uses up no number, so frames count 0, 1, 2 without gaps.
        return frames.ToFrame(index++, clock.Elapsed);
    }

    public void Dispose() => frames.Dispose();
}
