using System.Diagnostics;
using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// The camera of an AR session: the simulated desk, a webcam or a video file, chosen by <see cref="Camera"/> or,
/// when that is empty, by the process-wide <see cref="DefaultCamera"/> that the executable sets from its
/// command line. The camera is opened and read on a thread of its own (a webcam read waits for the sensor), and
/// the frame loop takes the newest frame without waiting. A camera that cannot be opened, or stops delivering,
/// is reported as an error and replaced by the simulated desk.
/// </summary>
public sealed class CameraFrameSource : Behaviour
{
    public const string SimulatedCamera = "sim";

    /// <summary>How often a camera that went away is looked for while the desk stands in for it.</summary>
    public const double ReturnLookSeconds = 1.0;

    private static volatile string defaultCamera = SimulatedCamera;

    /// <summary>The camera as on the command line ("sim[:SEED]", "webcam[:N]", "file:PATH"); empty: <see cref="DefaultCamera"/>.</summary>
    public string Camera = string.Empty;

    /// <summary>Card pictures for the simulated desk; empty: the application's card folder.</summary>
    public string CardsDirectory = string.Empty;

    /// <summary>Horizontal field of view of the camera in degrees; 0: what the source knows of itself, else 60.</summary>
    public double FieldOfViewDegrees;

    /// <summary>Whether frames come at the camera's own rate; off, a new frame is read as soon as the last one was taken.</summary>
    public bool Paced = true;

    private readonly object gate = new();
    private readonly FrameTexturePool textures = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action<SimulatedDesk>> deskActions = new();
    private bool taken = true;
    private IFrameSource? preset;
    private Thread? thread;
    private CameraFrame? latest;
    private volatile bool stopping;
    private volatile bool open;
    private volatile string description = string.Empty;
    private volatile IFrameSource? current;
    private double sourceFieldOfView = CameraIntrinsics.DefaultFieldOfViewDegrees;
    private long captured;
    private string? requested;
    private volatile string chosen = string.Empty;
    private volatile bool fellBack;
    private int fallbacks;
    private readonly System.Collections.Concurrent.ConcurrentQueue<CameraSwitch> outcomes = new();

    /// <summary>The camera every frame source uses unless its own <see cref="Camera"/> is set.</summary>
    public static string DefaultCamera
    {
        get => defaultCamera;
        set => defaultCamera = string.IsNullOrWhiteSpace(value) ? SimulatedCamera : value.Trim();
    }

    /// <summary>What is filming, for logs ("simulated desk (seed 1)", "webcam 0").</summary>
    public string Description => description;

    /// <summary>True once a camera has been opened and until it stops for good.</summary>
    public bool IsOpen => open;

    public long FramesCaptured => Interlocked.Read(ref captured);

    /// <summary>The camera the user wants ("webcam:0", "file:PATH", "sim"), also while the desk stands in for it.</summary>
    public string Chosen => chosen;

    /// <summary>True while the simulated desk stands in for the chosen camera, which could not be opened or stopped.</summary>
    public bool FellBack => fellBack;

    /// <summary>How often the desk took the chosen camera's place (at start or while filming).</summary>
    public int Fallbacks => Volatile.Read(ref fallbacks);

    /// <summary>The answer to each <see cref="SwitchTo"/>, on the frame thread.</summary>
    public event Action<CameraSwitch>? Switched;

    /// <summary>
    /// Films another camera from the next frame on, without stopping the session; the answer comes through
    /// <see cref="Switched"/>. A camera that cannot be opened leaves the one filming as it is.
    /// </summary>
    public void SwitchTo(string camera)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(camera);
        Volatile.Write(ref requested, camera.Trim());
        lock (gate) Monitor.PulseAll(gate);
    }

    protected override void Update()
    {
        while (outcomes.TryDequeue(out var outcome)) Switched?.Invoke(outcome);
    }

    /// <summary>The simulated desk being filmed, if that is the camera (its mouse and keyboard hooks).</summary>
    public SimulatedDesk? Desk => current as SimulatedDesk;

    public double HorizontalFieldOfView => FieldOfViewDegrees > 0 ? FieldOfViewDegrees : Volatile.Read(ref sourceFieldOfView);

    /// <summary>
    /// Runs an action on the simulated desk from the camera thread, before the next frame is filmed (the desk is
    /// not safe to touch while it draws). Does nothing when the camera is not the desk.
    /// </summary>
    public void OnDesk(Action<SimulatedDesk> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (current is SimulatedDesk) deskActions.Enqueue(action);
    }

    /// <summary>The texture the camera thread made of a frame, if any; the caller shows it and gives it back later.</summary>
    internal Texture2D? ClaimTexture(CameraFrame frame) => textures.Claim(frame);

    internal void ReturnTexture(Texture2D texture) => textures.Return(texture);

    /// <summary>Films this source instead of the configured camera (tests, tools); only before the first frame.</summary>
    public void UseSource(IFrameSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (thread != null) throw new InvalidOperationException("the camera is already running");
        preset = source;
    }

    /// <summary>The newest frame not taken yet, if any. Never waits.</summary>
    public bool TryTakeFrame(out CameraFrame frame)
    {
        var f = Interlocked.Exchange(ref latest, null);
        if (f == null)
        {
            frame = null!;
            return false;
        }
        lock (gate)
        {
            taken = true;
            Monitor.PulseAll(gate);
        }
        frame = f;
        return true;
    }

    protected override void Start()
    {
        var name = Camera.Length > 0 ? Camera : DefaultCamera;
        var cards = CardsDirectory.Length > 0 ? CardsDirectory : AssetFolders.Cards;
        var source = preset;
        preset = null;
        // The simulated desk films in the screen's shape, so a portrait window shows the whole frame.
        var portrait = CardSight.Engine.Screen.Height > CardSight.Engine.Screen.Width;
        thread = new Thread(() => Capture(name, cards, source, portrait)) { IsBackground = true, Name = "camera" };
        TrackingWorkers.Add(thread);
        thread.Start();
    }

    private void Capture(string name, string cards, IFrameSource? source, bool portrait)
    {
        // A source handed in by a test or tool has no name to come back to.
        chosen = source == null ? name : string.Empty;
        try
        {
            source ??= OpenChosen(name, cards, portrait);
            var clock = Stopwatch.StartNew();
            var next = 0.0;
            var lastLook = 0.0;
            if (source != null) Opened(source);
            while (source != null && !stopping)
            {
                if (Interlocked.Exchange(ref requested, null) is { } wanted)
                {
                    if (TrySwitch(wanted, cards, portrait, ref source))
                    {
                        next = clock.Elapsed.TotalSeconds;
                        continue;
                    }
                }
                // Filming the desk in place of a camera that went away: look for it now and then, and go back to it.
                if (fellBack && clock.Elapsed.TotalSeconds - lastLook >= ReturnLookSeconds)
                {
                    lastLook = clock.Elapsed.TotalSeconds;
                    if (TryReturn(cards, portrait, ref source))
                    {
                        next = clock.Elapsed.TotalSeconds;
                        continue;
                    }
                }
                if (!Paced)
                {
                    lock (gate)
                    {
                        while (!stopping && !taken && requested == null) Monitor.Wait(gate, 100);
                    }
                    if (stopping) break;
                    if (requested != null) continue;
                }
                if (source is SimulatedDesk desk)
                    while (deskActions.TryDequeue(out var act)) act(desk);
                CameraFrame frame;
                try
                {
                    frame = source.Read();
                }
                catch (FrameSourceException e)
                {
                    Log.Error($"Camera {source.Description} stopped: {e.Message}");
                    var wasDesk = source is SimulatedDesk;
                    source.Dispose();
                    source = wasDesk ? null : OpenDesk(cards, portrait);
                    if (source == null) break;
                    FallBack();
                    Opened(source);
                    continue;
                }
                textures.Fill(frame);
                lock (gate) taken = false;
                Interlocked.Exchange(ref latest, frame);
                Interlocked.Increment(ref captured);
                if (Paced)
                {
                    next += 1.0 / (source.FrameRate > 0 ? source.FrameRate : 30);
                    var wait = next - clock.Elapsed.TotalSeconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                    else if (wait < -0.25) next = clock.Elapsed.TotalSeconds;
                }
            }
        }
#pragma warning disable CA1031 // an exception escaping a thread ends the process; a broken camera must not
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"Camera stopped: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            open = false;
            current = null;
            source?.Dispose();
            // A switch asked for after the end is answered, so nobody waits for it for ever.
            if (Interlocked.Exchange(ref requested, null) is { } late) outcomes.Enqueue(new CameraSwitch(late, "the camera has stopped"));
            TrackingWorkers.Remove(Thread.CurrentThread);
        }
    }

    /// <summary>Opens the camera asked for in place of the one filming; when it cannot be opened, the one filming stays.</summary>
    private bool TrySwitch(string wanted, string cards, bool portrait, ref IFrameSource source)
    {
        IFrameSource next;
        try
        {
            next = CameraDevices.Current.Open(wanted, cards, portrait);
        }
        catch (FrameSourceException e)
        {
            Log.Warning($"Camera '{wanted}' cannot be opened: {e.Message}; {source.Description} stays");
            outcomes.Enqueue(new CameraSwitch(wanted, e.Message));
            return false;
        }
        source.Dispose();
        source = next;
        chosen = wanted;
        fellBack = false;
        Opened(source);
        outcomes.Enqueue(new CameraSwitch(wanted, null));
        return true;
    }

    private bool TryReturn(string cards, bool portrait, ref IFrameSource source)
    {
        var devices = CameraDevices.Current;
        if (chosen.Length == 0 || chosen.StartsWith(SimulatedCamera, StringComparison.Ordinal) || !devices.IsPresent(chosen)) return false;
        IFrameSource back;
        try
        {
            back = devices.Open(chosen, cards, portrait);
        }
        catch (FrameSourceException)
        {
            // The node may be back before the driver is ready; the next look tries again.
            return false;
        }
        Log.Info($"Camera '{chosen}' is back");
        source.Dispose();
        source = back;
        fellBack = false;
        Opened(source);
        return true;
    }

    private void FallBack()
    {
        fellBack = true;
        Interlocked.Increment(ref fallbacks);
    }

    private IFrameSource? OpenChosen(string name, string cards, bool portrait)
    {
        try
        {
            return CameraDevices.Current.Open(name, cards, portrait);
        }
        catch (FrameSourceException e) when (!name.StartsWith(SimulatedCamera, StringComparison.Ordinal))
        {
            Log.Error($"Camera '{name}' cannot be used: {e.Message}; showing the simulated desk instead");
            var desk = OpenDesk(cards, portrait);
            if (desk != null) FallBack();
            return desk;
        }
        catch (FrameSourceException e)
        {
            Log.Error($"Camera '{name}' cannot be opened: {e.Message}");
            return null;
        }
    }

    private static IFrameSource? OpenDesk(string cards, bool portrait)
    {
        try
        {
            var desk = SimulatedDesk.FromDirectory(cards, portrait: portrait);
            Log.Warning($"Showing the {desk.Description} instead");
            return desk;
        }
        catch (FrameSourceException e)
        {
            Log.Error($"The simulated desk cannot be opened either: {e.Message}");
            return null;
        }
    }

    private void Opened(IFrameSource source)
    {
        var fov = CameraIntrinsics.DefaultFieldOfViewDegrees;
        if (source is SimulatedDesk desk) fov = 2 * Math.Atan(desk.Width / 2.0 / desk.Intrinsics.Fx) * 180 / Math.PI;
        Volatile.Write(ref sourceFieldOfView, fov);
        description = source.Description;
        current = source;
        open = true;
        Log.Info($"Camera: {source.Description}, {source.Width}x{source.Height}");
    }

    protected override void OnDestroy()
    {
        // The camera thread closes the camera itself; waiting for a blocked read here would stall the frame.
        stopping = true;
        lock (gate) Monitor.PulseAll(gate);
        if (thread == null) preset?.Dispose();
    }
}
