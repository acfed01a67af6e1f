using System.Diagnostics;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests;

public sealed class VideoFileSourceTests : IDisposable
{
    private const int ClipFrames = 6;
    private const double ClipFps = 30;

    private readonly string dir = Directory.CreateTempSubdirectory("video-source-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A short lossless clip whose frames carry their number as brightness.</summary>
    private string WriteClip()
    {
        var path = Path.Combine(dir, "clip.avi");
        using (var writer = new VideoWriter(path, FourCC.FromString("MJPG"), ClipFps, new Size(64, 48)))
        {
            Assert.True(writer.IsOpened(), "this OpenCV build cannot write MJPG clips");
            for (var i = 0; i < ClipFrames; i++)
            {
                using var m = new Mat(48, 64, MatType.CV_8UC3, Scalar.All(20 + (i * 35)));
                writer.Write(m);
            }
        }
        return path;
    }

    [Fact]
    public void A_clip_loops_at_its_end_and_keeps_counting_frames()
    {
        using var source = new VideoFileSource(WriteClip(), paced: false);
        var frames = Enumerable.Range(0, (ClipFrames * 2) + 2).Select(_ => source.Read()).ToList();

        Assert.Equal((64, 48, ClipFps), (source.Width, source.Height, source.FrameRate));
        Assert.Equal(Enumerable.Range(0, frames.Count).Select(i => (long)i), frames.Select(f => f.Index));
        Assert.Equal(2, source.Loops);
        // After the loop the pictures repeat: frame 6 looks like frame 0, frame 7 like frame 1.
        Assert.InRange(Math.Abs(frames[ClipFrames].Rgb[0] - frames[0].Rgb[0]), 0, 6);
        Assert.InRange(Math.Abs(frames[ClipFrames + 1].Rgb[0] - frames[1].Rgb[0]), 0, 6);
        Assert.True(frames[1].Rgb[0] > frames[0].Rgb[0] + 20);
        Assert.Equal(TimeSpan.FromSeconds(7 / ClipFps), frames[7].Timestamp);
    }

    [Fact]
    public void A_paced_clip_plays_no_faster_than_its_frame_rate()
    {
        var clip = WriteClip();
        // The watch starts before the source opens, so a slow open on a busy machine cannot eat into the
        // 300 ms after which frame 9 is due; unpaced, the ten reads take about a millisecond.
        var watch = Stopwatch.StartNew();
        using var source = new VideoFileSource(clip);
        for (var i = 0; i < 10; i++) source.Read();
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(250), $"10 frames in {watch.Elapsed.TotalMilliseconds} ms");
    }
}
