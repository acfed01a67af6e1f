using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CardSight.App;
using CardSight.Engine;

namespace CardSight.Bench.Recording;

/// <summary>
/// The application's recorder at work on a 720×1280 portrait screen: a headless frame while the screen
/// recording manager records its AR camera (a 640×480 camera picture scaled to fill) with the mixer's sound,
/// the real ffmpeg encoding behind. One frame an iteration, a frame time after the last and with the encoder
/// caught up, as at 30 frames a second: every measured frame is taken into the video (none skipped as early).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 90, invocationCount: 1)]
public class ScreenRecordingBenchmarks
{
    private RecordingRig rig = null!;

    [GlobalSetup]
    public void Setup() => rig = new RecordingRig();

    [IterationSetup]
    public void WaitForEmptyQueue()
    {
        rig.WaitForEncoder();
        rig.WaitForFrameTime();
    }

    [Benchmark]
    public void RecordedFrame() => rig.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}

/// <summary>
/// Sixty seconds of recording paced at 30 frames a second, as a user's longest video: the figure that matters
/// is the frames dropped because the encoder fell behind, printed at the end (the time is the minute itself).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class MinuteRecordingBenchmarks
{
    private RecordingRig rig = null!;

    [GlobalSetup]
    public void Setup() => rig = new RecordingRig();

    [Benchmark]
    public void SixtySeconds()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 1; frame <= 60 * 30; frame++)
        {
            rig.Host.Step();
            var wait = (frame / 30.0) - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}

internal sealed class RecordingRig : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardsight-bench-rec-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private readonly ScreenRecordingManager manager;

    public RecordingRig()
    {
        Log.ConsoleWriter = null;
        Host = new EngineHost(new EngineOptions { ScreenWidth = 720, ScreenHeight = 1280, DataPath = folder, Platform = new HeadlessPlatform(folder) });
        var picture = new byte[640 * 480 * 4];
        new Random(5).NextBytes(picture);
        var cam = new SceneObject("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundTexture = new Texture2D(640, 480, picture);
        new SceneObject("AudioListener").AddComponent<AudioListener>();
        manager = new SceneObject("VideoCapture").AddComponent<ScreenRecordingManager>();
        Application.TargetFrameRate = 30;
        Host.Run(2);
        manager.StartRecording();
        Host.Run(2);
        if (manager.Recorder == null) throw new InvalidOperationException("the recording did not start (is ffmpeg installed?)");
    }

    public EngineHost Host { get; }

    public void WaitForEncoder()
    {
        var r = manager.Recorder!;
        while (r.FramesWritten < r.FramesAdded - r.DroppedFrames - r.SkippedFrames) Thread.Sleep(1);
    }

    private readonly System.Diagnostics.Stopwatch sinceFrame = System.Diagnostics.Stopwatch.StartNew();

    public void WaitForFrameTime()
    {
        var wait = (1.0 / 30) + 0.002 - sinceFrame.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        sinceFrame.Restart();
    }

    public void Dispose()
    {
        var r = manager.Recorder!;
        Console.WriteLine($"// {r.FramesAdded} frames added, {r.DroppedFrames} dropped, {r.SkippedFrames} skipped, {r.RepeatedFrames} repeated, {r.FramesWritten} written");
        manager.StopRecording();
        for (var i = 0; i < 3000 && manager.Busy; i++)
        {
            Host.Step();
            Thread.Sleep(5);
        }
        Host.Dispose();
        Directory.Delete(folder, true);
    }
}
