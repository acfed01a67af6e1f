using System.Globalization;
using CardSight.Engine;

namespace CardSight.Demo;

/// <summary>
/// Records a run for people who cannot watch it: every frame as drawn (the window, or headless the
/// cameras' pictures) into demo.mp4 with the application's sound, and four screenshots spread over the
/// run. Recording starts with the first camera picture on screen, so the demo shows no black frames
/// of the camera opening. At the end it says plainly what it wrote and where.
/// </summary>
public sealed class DemoRecorder : IDisposable
{
    public const string VideoName = "demo.mp4";

    private const int Screenshots = 4;
    private const int DefaultFrameRate = 30;
    // Frames of the first seconds of a run without a frame count (a window closed by hand).
    private const int DefaultShotSpacing = 30;
    // A run that shows no camera picture by then (a template looked at alone) is recorded from here on.
    private const int LongestWaitFrames = 150;

    private readonly EngineHost host;
    private readonly string shownFolder;
    private readonly string folder;
    private readonly HashSet<long> shotFrames = [];
    private readonly List<string> shots = [];
    private readonly List<Task> shotWrites = [];
    private readonly Action hook;
    private readonly int? frames;
    private readonly Func<bool> ready;
    private bool started;
    private VideoRecorder? recorder;
    private string? failure;
    private string? videoFailure;
    private long otherSizeFrames;
    private int frameWidth;
    private int frameHeight;
    private bool finished;

    private DemoRecorder(EngineHost host, string folder, int? frames, Func<bool> ready)
    {
        this.host = host;
        shownFolder = folder;
        this.folder = Path.GetFullPath(folder);
        this.frames = frames;
        this.ready = ready;
        hook = OnFrame;
    }

    /// <summary>
    /// Records into <paramref name="folder"/> (created if needed) from the first frame for which
    /// <paramref name="ready"/> holds (default: a camera picture is shown) until <see cref="Finish"/>.
    /// </summary>
    public static DemoRecorder Install(EngineHost host, string folder, int? frames, Func<bool>? ready = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var demo = new DemoRecorder(host, folder, frames, ready ?? CameraPictureShown);
        VideoRecorder.Prepare();
        try
        {
            Directory.CreateDirectory(demo.folder);
            host.AddFrameHook(FramePhase.PostRender, demo.hook);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            demo.failure = $"cannot create the demo folder {folder}: {e.Message}";
            Log.Error("--demo: " + demo.failure);
        }
        return demo;
    }

    private static bool CameraPictureShown()
    {
        foreach (var background in EngineObject.FindObjectsOfType<CardSight.Tracking.Components.CameraFrameBackground>())
            if (background.Frame != null) return true;
        return false;
    }

    /// <summary>The screenshots spread over the frames from the first one recorded to the last one asked for.</summary>
    private void PlanShots(long first)
    {
        for (var k = 1; k <= Screenshots; k++)
            shotFrames.Add(frames is { } n && n > first
                ? first + Math.Max(0, (long)Math.Round((n - first) * k / (double)(Screenshots + 1)))
                : first + (k * DefaultShotSpacing));
    }

    private void OnFrame()
    {
        if (!started)
        {
            if (host.Time.FrameCount < LongestWaitFrames && !ready()) return;
            started = true;
            PlanShots(host.Time.FrameCount);
        }
        var picture = ScreenCapture.CaptureScreenshotAsTexture();
        var frame = host.Time.FrameCount;
        if (shotFrames.Contains(frame)) SaveShot(picture, frame);
        if (videoFailure != null) return;
        if (recorder == null) StartVideo(picture);
        if (recorder == null) return;
        if (picture.Width != frameWidth || picture.Height != frameHeight)
        {
            // The screen turned: the video keeps the size it started with and leaves these frames out.
            otherSizeFrames++;
            return;
        }
        recorder.AddFrame(picture.Pixels);
    }

    private void StartVideo(Texture2D first)
    {
        var rate = host.Screen.TargetFrameRate is > 0 and <= 60 ? host.Screen.TargetFrameRate : DefaultFrameRate;
        try
        {
            frameWidth = first.Width;
            frameHeight = first.Height;
            recorder = VideoRecorder.Start(Path.Combine(folder, VideoName), new VideoRecorderOptions
            {
                Width = first.Width,
                Height = first.Height,
                FrameRate = rate,
                PixelFormat = FramePixelFormat.Rgba32,
                Audio = host.Audio,
                // Real time, so the picture keeps step with the sound even when a frame runs late.
                Clock = new StopwatchClock(),
            });
        }
        catch (Exception e) when (e is RecordingException or ArgumentException)
        {
            videoFailure = e.Message;
            Log.Error("--demo: no video: " + e.Message);
        }
    }

    private void SaveShot(Texture2D picture, long frame)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"shot-{frame:0000}.png");
        shots.Add(name);
        var path = Path.Combine(folder, name);
        // The picture is a copy of its own, so it can be encoded while the frames go on.
        shotWrites.Add(Task.Run(() => File.WriteAllBytes(path, picture.EncodeToPng())));
    }

    /// <summary>
    /// Stops recording, waits for the files and prints one line saying what was written where; false when
    /// something that was asked for could not be written (the line says what).
    /// </summary>
    public bool Finish(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (finished) return failure == null && videoFailure == null;
        finished = true;
        host.RemoveFrameHook(FramePhase.PostRender, hook);
        if (failure != null)
        {
            output.WriteLine($"No demo written: {failure}");
            return false;
        }
        var written = new List<string>();
        for (var i = 0; i < shotWrites.Count; i++)
        {
            try
            {
                shotWrites[i].GetAwaiter().GetResult();
                written.Add(shots[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure ??= $"screenshot {shots[i]} could not be written: {e.Message}";
            }
        }
        var seconds = 0.0;
        if (recorder != null)
        {
            try
            {
                recorder.StopAsync().GetAwaiter().GetResult();
                seconds = recorder.FramesWritten / recorder.FrameRate;
            }
            catch (RecordingException e)
            {
                videoFailure = e.Message;
            }
        }
        else
        {
            videoFailure ??= started ? "no frame was drawn" : "the run ended before the camera's first picture";
        }
        output.WriteLine(Summary(written, seconds));
        if (failure != null) output.WriteLine($"Not all of the demo was written: {failure}");
        return failure == null && videoFailure == null;
    }

    private string Summary(List<string> written, double seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        var shotsText = written.Count == 1 ? "1 screenshot" : string.Create(inv, $"{written.Count} screenshots");
        if (videoFailure != null)
        {
            var list = written.Count == 0 ? string.Empty : $" ({string.Join(", ", written)})";
            return $"Wrote {shotsText} to {shownFolder}{list}; no video: {videoFailure}";
        }
        var files = written.Count == 0 ? VideoName : $"{written[0]} … {VideoName}";
        var notes = new List<string>();
        if (recorder!.DroppedFrames > 0) notes.Add(string.Create(inv, $"{recorder.DroppedFrames} frames dropped while the encoder was behind"));
        if (otherSizeFrames > 0) notes.Add(string.Create(inv, $"{otherSizeFrames} frames of another screen size left out"));
        var noteText = notes.Count == 0 ? string.Empty : "; " + string.Join(", ", notes);
        return string.Create(inv, $"Wrote {shotsText} and a {seconds:0.0} s video to {shownFolder} ({files}){noteText}");
    }

    public void Dispose()
    {
        if (finished) return;
        finished = true;
        host.RemoveFrameHook(FramePhase.PostRender, hook);
        recorder?.Dispose();
    }
}
