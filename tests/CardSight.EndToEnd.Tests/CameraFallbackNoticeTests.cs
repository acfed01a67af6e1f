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

    /// <summary>One webcam that can be unplugged and plugged in again; the desk is the real one.</summary>
    private sealed class PluggableWebcam : ICameraDevices
    {
        public volatile bool Plugged = true;

        public IReadOnlyList<CameraChoice> List() => [new("webcam:4", "Test Webcam"), new("sim", "Simulated desk")];

        public bool IsPresent(string camera) => camera != "webcam:4" || Plugged;

        public IFrameSource Open(string camera, string cardsDirectory, bool portraitDesk)
        {
            if (camera != "webcam:4") return FrameSources.Open(camera, cardsDirectory, portraitDesk: portraitDesk);
            if (!Plugged) throw new FrameSourceException("no webcam 4");
            return new Webcam(this);
        }

        private sealed class Webcam(PluggableWebcam device) : IFrameSource
        {
            private int read;

            public string Description => "test webcam";
            public int Width => 64;
            public int Height => 48;
            public double FrameRate => 30;

            public CameraFrame Read()
            {
                if (!device.Plugged) throw new FrameSourceException("unplugged");
                return new CameraFrame(new byte[64 * 48 * 3], 64, 48, read, TimeSpan.FromSeconds(read++ / 30.0));
            }

            public void Dispose()
            {
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_webcam_that_goes_away_gives_way_to_the_desk_with_the_notice_and_comes_back_by_itself(bool pluggedAtStart)
    {
        var webcam = new PluggableWebcam { Plugged = pluggedAtStart };
        CameraDevices.Current = webcam;
        try
        {
            using var log = new LogCapture();
            using (var host = new EngineHost(new EngineOptions { FrameDelta = 1.0 / 30.0 }))
            {
                Assert.True(CardSight.Localization.LocalizationRuntime.Current.SwitchLanguage("UK"));
                var notice = CameraFallbackNotice.Install(host);
                var camera = new SceneObject("Camera").AddComponent<CameraFrameSource>();
                camera.Camera = "webcam:4";
                void Until(Func<bool> condition, string what)
                {
                    // Real time: the camera thread looks once a second, and a busy machine may delay it further.
                    var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
                    while (!condition() && DateTime.UtcNow < deadline)
                    {
                        host.Step();
                        Thread.Sleep(10);
                    }
                    Assert.True(condition(), what + ":\n" + string.Join('\n', log.Lines));
                }

                if (pluggedAtStart)
                {
                    Until(() => camera.Description == "test webcam", "the webcam filming");
                    webcam.Plugged = false;
                }
                // Gone while filming or missing at start: the desk and the same notice.
                Until(() => notice.Shown != null, "the notice");
                Assert.NotNull(camera.Desk);
                Assert.Equal("The camera stopped: the simulated desk is shown instead.", notice.Shown!.GetComponentInChildren<Text>()!.Value);

                webcam.Plugged = true;
                Until(() => camera.Description == "test webcam", "the webcam back");
                Assert.Null(camera.Desk);
                // The notice says the desk is shown: it goes with the desk, before its time is up.
                Until(() => notice.Shown == null, "the notice gone with the desk");

                // A desk the user chooses is no fallback: no notice.
                camera.SwitchTo("sim");
                Until(() => camera.Desk != null, "the desk chosen");
                host.Run(30);
                Assert.Null(notice.Shown);
            }
            Assert.True(TrackingWorkers.WaitForAll(TimeSpan.FromSeconds(5)));
        }
        finally
        {
            CameraDevices.Current = null!;
        }
    }
}
