using BenchmarkDotNet.Attributes;
using CardSight.Engine;

namespace CardSight.Bench.Recording;

/// <summary>
/// A headless frame that records its AR camera at 720×1280: the camera drawn again into the recording's
/// target (clear colour and the 640×480 camera frame scaled to fill it), read back and added to a recording
/// that the real ffmpeg encodes behind. Each iteration starts with the encoder caught up, as at 30 frames a second.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 30, invocationCount: QueueFrames)]
public class CameraFeedBenchmarks
{
    private const int QueueFrames = 8;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardsight-bench-feed-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private EngineHost host = null!;
    private VideoRecorder recorder = null!;
    private CameraFeed feed = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        host = new EngineHost(new EngineOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        var picture = new byte[640 * 480 * 4];
        new Random(5).NextBytes(picture);
        var cam = new SceneObject("AR Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundTexture = new Texture2D(640, 480, picture);
        recorder = VideoRecorder.Start(Path.Combine(folder, "feed.mp4"), new VideoRecorderOptions { Width = 720, Height = 1280, QueueCapacity = QueueFrames });
        feed = new CameraFeed(recorder, host, [cam]);
        host.Run(2);
    }

    [IterationSetup]
    public void WaitForEmptyQueue()
    {
        while (recorder.FramesWritten < recorder.FramesAdded - recorder.DroppedFrames) Thread.Sleep(1);
    }

    [Benchmark]
    public void RecordedFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        feed.Dispose();
        var dropped = recorder.DroppedFrames;
        recorder.StopAsync().GetAwaiter().GetResult();
        Console.WriteLine($"// {recorder.FramesAdded} frames added, {dropped} dropped");
        host.Dispose();
        Directory.Delete(folder, true);
    }
}
