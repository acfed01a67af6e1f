using System.Diagnostics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// A video file played as a camera: paced to the file's frame rate (a file decodes far faster than a camera
/// films) and looping at its end, so a short clip serves as an endless camera.
/// </summary>
public sealed class VideoFileSource : IFrameSource
{
    private readonly VideoCapture _capture;
    private readonly Mat _bgr = new();
    private readonly Mat _rgb = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _paced;
    private long _index;
    private bool _firstPending = true;

    public VideoFileSource(string path, bool paced = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        OpenCvFrames.QuietLog();
        Path = path;
        _paced = paced;
        if (!File.Exists(path)) throw new FrameSourceException($"video file '{path}' does not exist");
        _capture = new VideoCapture(path);
        if (!_capture.IsOpened() || !_capture.Read(_bgr) || _bgr.Empty())
        {
            _capture.Dispose();
            throw new FrameSourceException($"video file '{path}' cannot be read (not a video, or a codec this build lacks)");
        }
        Width = _bgr.Width;
        Height = _bgr.Height;
        var fps = _capture.Get(VideoCaptureProperties.Fps);
        FrameRate = fps is > 1 and < 1000 ? fps : 30;
    }

    public string Path { get; }

    public string Description => $"video '{Path}'";

    public int Width { get; }

    public int Height { get; }

    public double FrameRate { get; }

    /// <summary>How often the file has started again from its beginning.</summary>
    public int Loops { get; private set; }

    public CameraFrame Read()
    {
        if (!_firstPending && (!_capture.Read(_bgr) || _bgr.Empty()))
        {
            Loops++;
            _capture.Set(VideoCaptureProperties.PosFrames, 0);
            if (!_capture.Read(_bgr) || _bgr.Empty())
                throw new FrameSourceException($"video file '{Path}' cannot be read again from its start");
        }
        _firstPending = false;
        var due = TimeSpan.FromSeconds(_index / FrameRate);
        if (_paced)
        {
            var wait = due - _clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return OpenCvFrames.ToFrame(_bgr, _rgb, _index++, due);
    }

    public void Dispose()
    {
        _capture.Dispose();
        _bgr.Dispose();
        _rgb.Dispose();
    }
}
