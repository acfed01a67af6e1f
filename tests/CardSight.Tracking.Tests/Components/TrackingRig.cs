/*
 * Builds log capture, engine host, desk and camera object in that order; the camera can be left
 * out and made later with CreateCamera. Until it exists, Camera, Tracker and Background throw,
 * since they read CameraObject. A test adds targets with Target and drives the engine through
 * Until or For. Meanwhile the camera thread reads the desk, and cardsOnDesk is how a test changes
 * what it films.
 */
using System.Numerics;
using CardSight.Engine;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests.Components;

/// <summary>
/// A headless engine with an AR camera (camera, background, frame source on a simulated desk, image tracker)
/// and helpers to make targets and to step frames until something happens in real time (the worker threads
/// run at their own pace however fast the frames are stepped).
/// </summary>
public sealed class TrackingRig : IDisposable
{
    private readonly ComponentTargets targets;
    private readonly bool plainDesk;
    /// <summary>
    /// Set by the test and read by the cards' paths on the camera thread; volatile makes the change
    /// visible there.
    /// </summary>
    private volatile bool cardsOnDesk = true;

    public TrackingRig(ComponentTargets targets, string[]? cards = null, DeskCamera? camera = null, bool createCamera = true, bool plainDesk = false)
    {
        this.targets = targets;
        this.plainDesk = plainDesk;
        Capture = new LogCapture();
        Log.ConsoleWriter = null;
        Host = new EngineHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        cards ??= ["car"];
        var placed = new List<SimulatedCard>();
        for (var i = 0; i < cards.Length; i++)
        {
            // Cards lie 80 mm apart in a row: the first at -40, the second at 40. A single card is
            // therefore left of the middle.
            var centre = new Vector2(-40 + (80 * i), 0);
            placed.Add(new SimulatedCard(cards[i], Cv2.ImRead(targets.PictureOf(cards[i]), ImreadModes.Color), new CardPlacement(centre))
            {
                // The path reads the flag anew at each call, so cards come and go while the desk
                // is running. A plain desk has no path, which leaves placement to the desk
                // controls. Each card keeps its own centre, as the variable is declared inside the
                // loop.
                Path = plainDesk ? null : _ => new CardPlacement(centre, 0, cardsOnDesk),
            });
        }
        var view = camera ?? new DeskCamera(Vector2.Zero, 260);
        // A fixed seed, a still camera and steady light keep chance out of the tests.
        Source = new RecordingSource(new SimulatedDesk(placed, new SimulatedDeskOptions { Seed = 3, LightChanges = false, CameraPath = _ => view }));
        if (createCamera) CreateCamera();
    }

    public EngineHost Host { get; }

    public VirtualInput Input => (VirtualInput)Host.InputSource;

    public LogCapture Capture { get; }

    public RecordingSource Source { get; }

    public SceneObject? CameraObject { get; private set; }

    public Camera Camera => CameraObject!.GetComponent<Camera>()!;

    public ImageTracker Tracker => CameraObject!.GetComponent<ImageTracker>()!;

    public CameraFrameBackground Background => CameraObject!.GetComponent<CameraFrameBackground>()!;

    public bool CardsOnDesk
    {
        get => cardsOnDesk;
        set => cardsOnDesk = value;
    }

    public void CreateCamera()
    {
        // Made inactive so that the components are all present and the frame source is set before
        // activation starts them.
        CameraObject = SceneObject.CreateInactive("ARCamera");
        CameraObject.Tag = Camera.MainCameraTag;
        CameraObject.AddComponent<Camera>();
        CameraObject.AddComponent<CameraFrameBackground>();
        var source = CameraObject.AddComponent<CameraFrameSource>();
        source.Paced = false;
        // A plain desk goes in without its recorder, so no truth is stored and TruthOf throws for
        // its frames; such tests read Desk.Truth instead.
        source.UseSource(plainDesk ? Source.Desk : Source);
        CameraObject.AddComponent<ImageTracker>();
        CameraObject.AddComponent<SimulatedDeskControls>();
        CameraObject.SetActive(true);
    }

    /// <summary>
    /// With attach the camera object must already exist, because the Tracker property reads it.
    /// Without it, the caller sets the tracker later.
    /// </summary>
    public ImageTargetController Target(string card, bool attach = true)
    {
        var so = new SceneObject("Target " + card);
        var c = so.AddComponent<ImageTargetController>();
        c.SetTargetDataSource(targets.FileOf(card), TargetDataPathKind.Absolute);
        if (attach) c.Tracker = Tracker;
        return c;
    }

    /// <summary>Steps frames until the condition holds; fails after the time limit.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        // The condition is tested before each step, so one that already holds steps no frame at
        // all.
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} did not happen within {seconds} s; log: {string.Join(" | ", Capture.Lines)}");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for a stretch of real time.</summary>
    public void For(double seconds)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // The host goes first, so that anything it logs while closing is still captured.
        Host.Dispose();
        Capture.Dispose();
    }
}
