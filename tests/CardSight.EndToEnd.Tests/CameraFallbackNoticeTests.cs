using CardSight.Engine;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.EndToEnd.Tests;

/// <summary>A camera that stops mid-run: the simulated desk takes its place, and the window says so for a while.</summary>
public sealed class CameraFallbackNoticeTests
{
    /// <summary>A camera that films grey frames at 30 a second, then breaks.</summary>
    private sealed class BreakingCamera(int frames) : IFrameSource
    {
        private int read;

        public string Description => "test camera";
        public int Width => 64;
        public int Height => 48;
        public double FrameRate => 30;

        public CameraFrame Read()
        {
            if (read >= frames) throw new FrameSourceException("unplugged");
            return new CameraFrame(new byte[64 * 48 * 3], 64, 48, read, TimeSpan.FromSeconds(read++ / 30.0));
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void When_the_camera_stops_the_desk_is_filmed_and_a_notice_shows_for_some_seconds_then_goes()
    {
        using var log = new LogCapture();
        using (var host = new EngineHost(new EngineOptions { FrameDelta = 1.0 / 30.0 }))
        {
            // The application picks the language at start; here it is English.
            Assert.True(CardSight.Localization.LocalizationRuntime.Current.SwitchLanguage("UK"));
            var notice = CameraFallbackNotice.Install(host);
            var camera = new SceneObject("Camera").AddComponent<CameraFrameSource>();
            camera.UseSource(new BreakingCamera(frames: 15));

            // The camera films in real time on its own thread; the frames here follow it at a real pace.
            var shownAt = -1;
            for (var i = 0; i < 600 && shownAt < 0; i++)
            {
                host.Step();
                Thread.Sleep(10);
                if (notice.Shown != null) shownAt = host.Time.FrameCount;
            }

            Assert.True(shownAt > 0, "no notice after the camera stopped:\n" + string.Join('\n', log.Lines));
            Assert.NotNull(camera.Desk);
            var message = notice.Shown!.GetComponentInChildren<Text>()!;
            Assert.Equal("The camera stopped: the simulated desk is shown instead.", message.Value);
            Assert.Contains(log.Lines, l => l.StartsWith("[error] Camera test camera stopped: unplugged", StringComparison.Ordinal));

            host.Run(5 * 30);
            Assert.NotNull(notice.Shown);
            host.Run(2 * 30);
            Assert.Null(notice.Shown);
            Assert.Null(SceneObject.Find("CameraFellBack"));
        }
        Assert.True(TrackingWorkers.WaitForAll(TimeSpan.FromSeconds(5)));
    }
}
