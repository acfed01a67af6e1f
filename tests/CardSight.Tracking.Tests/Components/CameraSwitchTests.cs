/*
 * Checks how a CameraFrameSource changes cameras while it films, using fake cameras that can be
 * plugged in and unplugged at will. The constructor puts the fakes into the static
 * CameraDevices.Current before it creates the rig, and Dispose takes them out again once the rig
 * is gone. Each test builds a camera object with Session, then switches cameras or pulls a plug
 * and steps the rig with Until until the outcome shows. FakeCameras and the PlainCamera objects it
 * opens stay linked: every read asks whether the camera is still plugged in, so Unplug reaches a
 * camera that is already filming.
 */
using System.Numerics;
using CardSight.Engine;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests.Components;

/// <summary>
/// Cameras changed while the session runs: chosen by the user, refused, unplugged and plugged in again. The
/// machine's cameras are fakes, so nothing here needs a device.
/// </summary>
[Collection(ComponentsCollectionDefinition.Name)]
public sealed class CameraSwitchTests : IDisposable
{
    private readonly ComponentTargets targets;
    private readonly FakeCameras cameras = new();
    private readonly TrackingRig rig;

    public CameraSwitchTests(ComponentTargets targets)
    {
        this.targets = targets;
        CameraDevices.Current = cameras;
        rig = new TrackingRig(targets, createCamera: false);
        // An empty grey view, then a desk with the car card on it.
        cameras.Add("webcam:1", () => new PlainCamera("fake webcam 1", 640, 480));
        // The camera path ignores its argument, so the view never moves off the card. With a fixed
        // seed and steady light, finding the card does not hang on chance.
        cameras.Add("webcam:2", () => new SimulatedDesk([Car()], new SimulatedDeskOptions { Seed = 5, LightChanges = false, CameraPath = _ => new DeskCamera(Vector2.Zero, 260) }));
    }

    public void Dispose()
    {
        // The rig goes first, so whatever it still runs can reach the fakes until it stops. Only
        // then is the static slot given up, which keeps these fakes out of the next test.
        rig.Dispose();
        CameraDevices.Current = null!;
    }

    /// <summary>
    /// Called from inside the maker of webcam:2, so the picture is read anew each time that camera
    /// is opened.
    /// </summary>
    private SimulatedCard Car() => new("car", Cv2.ImRead(targets.PictureOf("car"), ImreadModes.Color), new CardPlacement(Vector2.Zero));

    /// <summary>
    /// Builds the object inactive and activates it last, so the source starts with its camera name,
    /// cards folder and pacing already set and with the tracker beside it.
    /// </summary>
    private CameraFrameSource Session(string camera)
    {
        var so = SceneObject.CreateInactive("ARCamera");
        so.Tag = Camera.MainCameraTag;
        so.AddComponent<Camera>();
        so.AddComponent<CameraFrameBackground>();
        var source = so.AddComponent<CameraFrameSource>();
        source.Camera = camera;
        source.CardsDirectory = targets.CardsDirectory;
        source.Paced = false;
        so.AddComponent<ImageTracker>();
        so.SetActive(true);
        return source;
    }

    /// <summary>
    /// The tracker is taken from the source's own object, so the target follows the frames of
    /// exactly that camera.
    /// </summary>
    private ImageTargetController CarTarget(CameraFrameSource source)
    {
        var c = new SceneObject("Target car").AddComponent<ImageTargetController>();
        c.SetTargetDataSource(targets.FileOf("car"), TargetDataPathKind.Absolute);
        c.Tracker = source.SceneObject.GetComponent<ImageTracker>();
        return c;
    }

    [Fact]
    public void A_chosen_camera_films_at_once_and_the_tracker_finds_the_card_in_its_frames()
    {
        var source = Session("webcam:1");
        var car = CarTarget(source);
        var answers = new List<CameraSwitch>();
        // Subscribed before SwitchTo, since the answer comes as an event during some later step
        // and is not returned by the call.
        source.Switched += answers.Add;
        rig.Until(() => source.FramesCaptured > 10, "frames from the first camera");
        rig.For(0.5);
        Assert.False(car.IsTracked);

        source.SwitchTo("webcam:2");

        rig.Until(() => answers.Count == 1, "the answer to the switch");
        // A null problem is what marks success; a refused switch carries its reason there.
        Assert.Equal(new CameraSwitch("webcam:2", null), answers[0]);
        Assert.Equal("webcam:2", source.Chosen);
        Assert.StartsWith("simulated desk", source.Description, StringComparison.Ordinal);
        Assert.True(cameras.Closed("webcam:1"), "the camera left behind is closed");
        // The new frames are of another size; the tracker goes on with them and finds the card.
        rig.Until(() => car.IsTracked, "the car found in the new camera's frames");
        Assert.False(source.FellBack);
        Assert.Equal(0, source.Fallbacks);
    }

    /// <summary>
    /// None of these names has a maker, so FakeCameras.Open passes each on to FrameSources.Open
    /// instead of giving a reason of its own.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "file:/nowhere/clip.mp4", "does not exist" },
        { "webcam:9", "no webcam 9" },
        { "television", "unknown camera 'television'" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_camera_that_cannot_be_opened_is_refused_with_its_reason_and_the_one_filming_stays(string camera, string reason)
    {
        var source = Session("webcam:1");
        var answers = new List<CameraSwitch>();
        source.Switched += answers.Add;
        rig.Until(() => source.FramesCaptured > 5, "frames from the first camera");

        source.SwitchTo(camera);

        rig.Until(() => answers.Count == 1, "the answer to the switch");
        Assert.Equal(camera, answers[0].Camera);
        Assert.Contains(reason, answers[0].Problem, StringComparison.Ordinal);
        Assert.Equal("fake webcam 1", source.Description);
        Assert.Equal("webcam:1", source.Chosen);
        Assert.False(cameras.Closed("webcam:1"));
        // Read only after the refusal has arrived, so frames captured earlier cannot satisfy the
        // wait.
        var before = source.FramesCaptured;
        rig.Until(() => source.FramesCaptured > before + 5, "frames still coming from the first camera");
        Assert.Equal(0, source.Fallbacks);
    }

    [Fact]
    public void A_camera_unplugged_while_filming_gives_way_to_the_desk_and_is_filmed_again_once_it_is_back()
    {
        var source = Session("webcam:1");
        rig.Until(() => source.FramesCaptured > 5, "frames from the webcam");

        // The next Read of the open camera throws "unplugged". That text ends up in the error line
        // checked below, after the camera's description.
        cameras.Unplug("webcam:1");

        rig.Until(() => source.Desk != null, "the desk in the webcam's place");
        Assert.True(source.FellBack);
        Assert.Equal(1, source.Fallbacks);
        // Chosen keeps the camera the user asked for while the desk stands in, so it names the one
        // to return to.
        Assert.Equal("webcam:1", source.Chosen);
        Assert.Contains(rig.Capture.Lines, l => l.StartsWith("[error] Camera fake webcam 1 stopped: unplugged", StringComparison.Ordinal));
        // While it is away the desk keeps filming.
        rig.For(1.5 * CameraFrameSource.ReturnLookSeconds);
        Assert.NotNull(source.Desk);
        var deskFrames = source.FramesCaptured;

        cameras.Plug("webcam:1");

        // The plug may go in just after a look for the camera, so the wait allows two whole look
        // intervals and three seconds more.
        rig.Until(() => source.Description == "fake webcam 1", "the webcam filming again", 3 + (2 * CameraFrameSource.ReturnLookSeconds));
        Assert.False(source.FellBack);
        Assert.Null(source.Desk);
        Assert.True(source.FramesCaptured > deskFrames);
        Assert.Contains("[info] Camera 'webcam:1' is back", rig.Capture.Lines);
        // Fallbacks counts the times a camera was lost and stays at 1 after the return, whereas
        // FellBack tells the present state and is false again.
        Assert.Equal(1, source.Fallbacks);
    }

    [Fact]
    public void A_camera_missing_at_start_is_stood_in_for_by_the_desk_and_taken_as_soon_as_it_is_plugged_in()
    {
        // Unplugged before the session exists, so the very first opening fails; that counts as a
        // fallback just like a loss while filming.
        cameras.Unplug("webcam:1");
        var source = Session("webcam:1");
        rig.Until(() => source.Desk != null, "the desk at start");
        Assert.Equal(1, source.Fallbacks);
        Assert.True(source.FellBack);

        cameras.Plug("webcam:1");

        rig.Until(() => source.Description == "fake webcam 1", "the webcam once plugged in", 3 + (2 * CameraFrameSource.ReturnLookSeconds));
    }

    [Fact]
    public void The_desk_chosen_by_the_user_is_no_fallback_and_nothing_is_looked_for()
    {
        var source = Session("webcam:1");
        var answers = new List<CameraSwitch>();
        source.Switched += answers.Add;
        rig.Until(() => source.FramesCaptured > 5, "frames from the webcam");

        source.SwitchTo("sim");

        rig.Until(() => answers.Count == 1, "the answer to the switch");
        Assert.True(answers[0].Succeeded);
        Assert.NotNull(source.Desk);
        // webcam:1 stays plugged in all this time, so a source that looked for it would find it
        // and drop the desk.
        rig.For(2 * CameraFrameSource.ReturnLookSeconds);
        Assert.NotNull(source.Desk);
        Assert.False(source.FellBack);
        Assert.Equal(0, source.Fallbacks);
    }

    /// <summary>Cameras that exist only in the test: plugged in or not, opened through the same door as real ones.</summary>
    private sealed class FakeCameras : ICameraDevices
    {
        /// <summary>
        /// Filled by the test's constructor before any session starts and only read afterwards, so
        /// it is used without the lock.
        /// </summary>
        private readonly Dictionary<string, Func<IFrameSource>> makers = [];
        private readonly Dictionary<string, List<IFrameSource>> opened = [];
        private readonly HashSet<string> unplugged = [];
        /// <summary>
        /// Guards opened and unplugged, which the test may touch while a camera is being opened or
        /// read on another thread.
        /// </summary>
        private readonly Lock gate = new();

        public void Add(string camera, Func<IFrameSource> make) => makers[camera] = make;

        public void Unplug(string camera)
        {
            lock (gate) unplugged.Add(camera);
        }

        public void Plug(string camera)
        {
            lock (gate) unplugged.Remove(camera);
        }

        public bool Plugged(string camera)
        {
            lock (gate) return makers.ContainsKey(camera) && !unplugged.Contains(camera);
        }

        /// <summary>
        /// False for a camera that was never opened, and false again if it is reopened, because all
        /// its instances must be disposed. A SimulatedDesk passes unchecked, so the answer tells
        /// something only about a PlainCamera.
        /// </summary>
        public bool Closed(string camera)
        {
            lock (gate) return opened.TryGetValue(camera, out var all) && all.All(s => s is PlainCamera { Disposed: true } or SimulatedDesk);
        }

        public IReadOnlyList<CameraChoice> List() =>
            [.. makers.Keys.Where(Plugged).Select(k => new CameraChoice(k, "fake " + k)), new CameraChoice("sim", "Simulated desk")];

        public bool IsPresent(string camera) => Plugged(camera);

        public IFrameSource Open(string camera, string cardsDirectory, bool portraitDesk)
        {
            // Names without a maker, such as "sim", go to the real opening code. A known but
            // unplugged camera is refused instead: "webcam:1" gives "no webcam 1".
            if (!makers.TryGetValue(camera, out var make)) return FrameSources.Open(camera, cardsDirectory, portraitDesk: portraitDesk);
            if (!Plugged(camera)) throw new FrameSourceException($"no {camera.Replace(':', ' ')}");
            var source = make();
            if (source is PlainCamera plain) plain.Present = () => Plugged(camera);
            lock (gate)
            {
                // On a first opening the lookup leaves all null, so one new list is both stored
                // and kept in hand for the Add below.
                if (!opened.TryGetValue(camera, out var all)) opened[camera] = all = [];
                all.Add(source);
            }
            return source;
        }
    }

    /// <summary>A camera filming an even grey until it is unplugged.</summary>
    private sealed class PlainCamera(string description, int width, int height) : IFrameSource
    {
        private long index;

        public Func<bool> Present { get; set; } = () => true;

        public bool Disposed { get; private set; }

        public string Description => description;

        public int Width => width;

        public int Height => height;

        public double FrameRate => 30;

        /// <summary>
        /// Stamps frames by their number and not by the clock: frame 15 carries 0.5 s although the
        /// sleep is only 5 ms. Each call fills a new array, so a frame still held elsewhere keeps
        /// its pixels.
        /// </summary>
        public CameraFrame Read()
        {
            if (!Present()) throw new FrameSourceException("unplugged");
            Thread.Sleep(5);
            var pixels = new byte[width * height * 3];
            Array.Fill(pixels, (byte)128);
            var i = index++;
            return new CameraFrame(pixels, width, height, i, TimeSpan.FromSeconds(i / 30.0));
        }

        public void Dispose() => Disposed = true;
    }
}
