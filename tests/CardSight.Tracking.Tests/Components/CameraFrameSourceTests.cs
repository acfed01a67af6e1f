/*
 * Tests how the camera component opens a camera, hands out frames and falls back to a simulated
 * desk when a camera cannot be used or stops delivering. Each test makes an engine host, adds the
 * component to a scene object and steps the host until a frame or an error arrives, because frames
 * come from a camera thread in real time. The default camera is static and so shared with other
 * tests; it is saved on construction and put back in Dispose.
 */
using CardSight.Engine;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests.Components;

[Collection(ComponentsCollectionDefinition.Name)]
public sealed class CameraFrameSourceTests(ComponentTargets targets) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardsight-camera-").FullName;
    /// <summary>
    /// Read before a test body can change it, since xUnit makes a new instance of the class for
    /// each case.
    /// </summary>
    private readonly string previousDefault = CameraFrameSource.DefaultCamera;

    public void Dispose()
    {
        CameraFrameSource.DefaultCamera = previousDefault;
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("webcam:7", "no webcam 7")]
    [InlineData("file:{folder}/missing.mkv", "missing.mkv' does not exist")]
    [InlineData("file:{folder}/broken.mkv", "broken.mkv' cannot be read")]
    [InlineData("television", "unknown camera 'television'")]
    public void A_camera_that_cannot_be_used_is_named_in_an_error_and_the_simulated_desk_takes_over(string camera, string reason)
    {
        // Written in each case, though only one names it: the file exists and has a video's
        // extension, but no video content.
        File.WriteAllText(Path.Combine(folder, "broken.mkv"), "not a video");
        // Attribute arguments must be constants, so the temporary folder can only be filled in
        // here.
        camera = camera.Replace("{folder}", folder, StringComparison.Ordinal);
        using var capture = new LogCapture();
        Log.ConsoleWriter = null;
        using var host = new EngineHost();
        // The component's own Camera is left unset, so this default decides which camera it tries
        // to open.
        CameraFrameSource.DefaultCamera = camera;
        var source = new SceneObject("camera").AddComponent<CameraFrameSource>();
        source.CardsDirectory = targets.CardsDirectory;

        // The unusable camera gives no frame, so the first one to arrive already comes from the
        // desk and the error has been logged by then.
        var frame = Until(host, source);

        var error = Assert.Single(capture.Of(LogLevel.Error));
        Assert.StartsWith($"Camera '{camera}' cannot be used: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.EndsWith("showing the simulated desk instead", error, StringComparison.Ordinal);
        Assert.StartsWith("simulated desk", source.Description, StringComparison.Ordinal);
        Assert.NotNull(source.Desk);
        // The desk films in the screen's shape: the default screen is portrait.
        Assert.Equal((480, 640), (frame.Width, frame.Height));
    }

    [Fact]
    public void Without_card_pictures_the_simulated_desk_reports_why_and_no_frame_comes()
    {
        using var capture = new LogCapture();
        Log.ConsoleWriter = null;
        using var host = new EngineHost();
        var source = new SceneObject("camera").AddComponent<CameraFrameSource>();
        source.Camera = "sim";
        // This folder is never created, so the desk has no pictures to lay out.
        source.CardsDirectory = Path.Combine(folder, "no cards");

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Steps by hand because Until would throw for want of a frame. The loop ends at the first
        // error or after 10 s, and the assertions below tell which it was.
        while (!capture.Of(LogLevel.Error).Any() && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(5);
        }

        Assert.Contains("no cards", Assert.Single(capture.Of(LogLevel.Error)), StringComparison.Ordinal);
        Assert.False(source.IsOpen);
        Assert.False(source.TryTakeFrame(out _));
    }

    [Fact]
    public void The_newest_frame_is_taken_once_and_the_camera_is_closed_with_its_object()
    {
        using var host = new EngineHost();
        var recording = new RecordingSource(new SimulatedDesk([], new SimulatedDeskOptions { Seed = 2 }));
        var source = new SceneObject("camera").AddComponent<CameraFrameSource>();
        source.Paced = false;
        source.UseSource(recording);

        var first = Until(host, source);
        // The camera thread may already have delivered a newer frame, so a successful take is
        // allowed; only getting the same object a second time fails.
        Assert.False(source.TryTakeFrame(out var again) && ReferenceEquals(again, first));
        var second = Until(host, source);
        Assert.True(second.Index > first.Index);

        EngineObject.Destroy(source.SceneObject);
        // The step lets the engine act on the destruction; the camera thread then disposes its
        // source in its own time, hence the wait.
        host.Step();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!recording.Disposed && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(recording.Disposed, "the camera thread closes its camera");
    }

    [Fact]
    public void A_camera_that_stops_delivering_is_reported_and_replaced_by_the_simulated_desk()
    {
        using var capture = new LogCapture();
        Log.ConsoleWriter = null;
        using var host = new EngineHost();
        var failing = new FailingSource(new SimulatedDesk([], new SimulatedDeskOptions { Seed = 4 }), 3);
        var source = new SceneObject("camera").AddComponent<CameraFrameSource>();
        source.CardsDirectory = targets.CardsDirectory;
        source.Paced = false;
        source.UseSource(failing);

        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Ends once a desk exists and the description is no longer the failing source's. Each turn
        // takes one frame, so the first few may still come from the failing source.
        while (source.Desk == null || source.Description == failing.Description)
        {
            Assert.True(DateTime.UtcNow < deadline, "the desk did not take over");
            Until(host, source);
        }

        Assert.Equal(["Camera flaky camera stopped: unplugged"], capture.Of(LogLevel.Error));
        Assert.True(failing.Disposed);
        // Seed 1 shows that this is a new desk, since the one inside the failing source has seed
        // 4.
        Assert.Equal("simulated desk (seed 1)", source.Description);
        Until(host, source);
    }

    private sealed class FailingSource(SimulatedDesk desk, int frames) : IFrameSource
    {
        private int left = frames;

        public string Description => "flaky camera";

        public int Width => desk.Width;

        public int Height => desk.Height;

        public double FrameRate => 30;

        public bool Disposed { get; private set; }

        /// <summary>
        /// With 3 frames, the checks at 3, 2 and 1 deliver and the fourth read, at 0, throws. The
        /// count goes on below zero, so later reads throw too.
        /// </summary>
        public CameraFrame Read() => left-- > 0 ? desk.Read() : throw new FrameSourceException("unplugged");

        public void Dispose()
        {
            Disposed = true;
            desk.Dispose();
        }
    }

    /// <summary>
    /// Steps the host until the source hands over a frame and throws after 20 s. The short sleep
    /// leaves the camera thread time to deliver between steps.
    /// </summary>
    private static CameraFrame Until(EngineHost host, CameraFrameSource source)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            if (source.TryTakeFrame(out var f)) return f;
            Thread.Sleep(2);
        }
        throw new TimeoutException("no camera frame within 20 s");
    }
}
