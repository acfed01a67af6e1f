using System.Diagnostics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>A webcam through Video4Linux. Opening a camera that is not there fails at once with a plain message.</summary>
public sealed class WebcamSource : IFrameSource
{
    private readonly VideoCapture _capture;
    private readonly Mat _bgr = new();
    private readonly Mat _rgb = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _index;

    public WebcamSource(int index = 0, int width = 640, int height = 480)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        OpenCvFrames.QuietLog();
        Index = index;
        _capture = new VideoCapture(index, VideoCaptureAPIs.V4L2);
        if (!_capture.IsOpened())
        {
            _capture.Dispose();
            throw new FrameSourceException($"no webcam {index}: /dev/video{index} cannot be opened (is a camera connected, and may this user read it?)");
        }
        _capture.Set(VideoCaptureProperties.FrameWidth, width);
        _capture.Set(VideoCaptureProperties.FrameHeight, height);
        if (!_capture.Read(_bgr) || _bgr.Empty())
        {
            _capture.Dispose();
            throw new FrameSourceException($"webcam {index} opened but delivers no pictures");
        }
        Width = _bgr.Width;
        Height = _bgr.Height;
        var fps = _capture.Get(VideoCaptureProperties.Fps);
        FrameRate = fps is > 1 and < 1000 ? fps : 30;
    }

    public int Index { get; }

    public string Description => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"webcam {Index}");

    public int Width { get; }

    public int Height { get; }

    public double FrameRate { get; }

    public CameraFrame Read()
    {
        // The first picture was read while opening; hand it out instead of waiting for the next.
        if (_index > 0 && (!_capture.Read(_bgr) || _bgr.Empty()))
            throw new FrameSourceException($"webcam {Index} stopped delivering pictures (unplugged?)");
        return OpenCvFrames.ToFrame(_bgr, _rgb, _index++, _clock.Elapsed);
    }

    public void Dispose()
    {
        _capture.Dispose();
        _bgr.Dispose();
        _rgb.Dispose();
    }
}
