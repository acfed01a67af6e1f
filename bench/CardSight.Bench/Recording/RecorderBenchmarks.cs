using BenchmarkDotNet.Attributes;
using CardSight.Engine;

namespace CardSight.Bench.Recording;

/// <summary>
/// What recording costs the frame thread for a 720×1280 frame: adding it to a recording while the real
/// ffmpeg (libx264, veryfast) encodes the frames before it on the writer thread. Each iteration starts with
/// the queue emptied and adds as many frames as it holds, so every measured call takes the copying path
/// (a dropped frame costs less). Needs ffmpeg on the PATH.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 30, invocationCount: QueueFrames)]
public class RecorderBenchmarks
{
    private const int Width = 720;
    private const int Height = 1280;
    private const int QueueFrames = 8;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardsight-bench-rec-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private VideoRecorder recorder = null!;
    private byte[] frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleWriter = null;
        frame = new byte[Width * Height * 4];
        new Random(7).NextBytes(frame);
        recorder = VideoRecorder.Start(Path.Combine(folder, "bench.mp4"), new VideoRecorderOptions
        {
            Width = Width,
            Height = Height,
            QueueCapacity = QueueFrames,
            RowsBottomUp = true,
        });
    }

    [IterationSetup]
    public void WaitForEmptyQueue()
    {
        while (recorder.FramesWritten < recorder.FramesAdded - recorder.DroppedFrames) Thread.Sleep(1);
    }

    [Benchmark]
    public bool AddFrame() => recorder.AddFrame(frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        var dropped = recorder.DroppedFrames;
        var path = recorder.StopAsync().GetAwaiter().GetResult();
        Console.WriteLine($"// {recorder.FramesAdded} frames added, {dropped} dropped, {recorder.FramesWritten} written to {path}");
        Directory.Delete(folder, true);
    }
}
