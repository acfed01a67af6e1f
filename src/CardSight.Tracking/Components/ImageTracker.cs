using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// Recognises and follows the cards of its attached targets in the frames of a camera frame source. Detection
/// and tracking run on a worker thread; each frame the tracker hands the newest camera frame over, collects the
/// results that are ready, reports found and lost to the targets, poses the tracked targets relative to the AR
/// camera and shows the very frame those poses belong to as the camera's background. The frame loop never
/// waits for the worker: a target whose card is being searched simply stays where it was.
/// </summary>
public sealed class ImageTracker : Behaviour
{
    public CameraFrameSource? frameSource;

    /// <summary>The camera the targets are posed against; the camera on this object, else the main camera.</summary>
    public Camera? arCamera;

    /// <summary>Where the frames are shown; the background component of <see cref="arCamera"/> if not set.</summary>
    public CameraFrameBackground? background;

    /// <summary>Whether the tracker starts with its session; otherwise only <see cref="StartTracking"/> starts it.</summary>
    public bool StartOnSessionStart = true;

    /// <summary>Cards followed at once.</summary>
    public int MaxTracked = 8;

    private readonly List<ImageTargetController> targets = [];
    private readonly List<ImageTargetController> destroyedWhileTracked = [];
    private readonly List<TrackingResult> results = [];
    private readonly TargetPreparation preparation = new();
    private readonly TrackedSet trackedSet = new();
    private TrackingSession? session;
    private bool running;
    private bool failed;
    private int nextSourceSearch;

    public bool IsRunning => running;

    /// <summary>The attached targets, in the order they were attached.</summary>
    public IReadOnlyList<ImageTargetController> Targets => targets;

    /// <summary>The camera frame whose poses are applied now (and which the background shows), if any.</summary>
    public CameraFrame? CurrentFrame { get; private set; }

    /// <summary>Number of targets the worker looks for now (0 until it has been prepared).</summary>
    public int PreparedTargets => session?.TargetCount ?? 0;

    /// <summary>Of those, the targets prepared for this worker rather than taken over from the one before it.</summary>
    internal int NewlyPreparedTargets => session?.NewlyPrepared ?? 0;

    public void StartTracking()
    {
        if (running || IsDestroyed) return;
        running = true;
        failed = false;
    }

    public void StopTracking()
    {
        if (!running) return;
        running = false;
        DropSession();
    }

    protected override void Awake()
    {
        if (StartOnSessionStart) StartTracking();
    }

    internal void Attach(ImageTargetController target)
    {
        if (!targets.Contains(target)) targets.Add(target);
    }

    internal void Detach(ImageTargetController target)
    {
        targets.Remove(target);
        target.SetTracked(false);
    }

    /// <summary>A target being destroyed; if its card was tracked it is reported lost on the next frame.</summary>
    internal void Forget(ImageTargetController target)
    {
        targets.Remove(target);
        if (target.IsTracked) destroyedWhileTracked.Add(target);
    }

    /// <summary>
    /// Stops looking for the card of this target name: its data is dropped and the worker prepared again without
    /// it (the other targets' preparations are taken over). A target that leaves the tracker keeps its data here (a special target comes back within seconds);
    /// a card the user deleted does not come back.
    /// </summary>
    public void ForgetTargetData(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!preparation.Forget(name)) return;
        trackedSet.Forget(name);
        NotifyTargets();
    }

    /// <summary>Whether the worker reports the card of this target name in view, attached target or not.</summary>
    internal bool SeesCard(string name) => trackedSet.IsTracked(name);

    /// <summary>The target names whose data the worker is (or will be) prepared with.</summary>
    internal IReadOnlyCollection<string> KnownTargetNames => preparation.KnownNames;

    /// <summary>
    /// Makes the tracker believe a card is (or is no longer) in view, posed a little in front of the camera, as if
    /// the worker had reported it: tests of what the application does with recognition use it without a camera.
    /// </summary>
    internal void ReportTracked(string name, bool isTracked)
    {
        trackedSet.Set(name, isTracked);
        NotifyTargets();
    }

    protected override void Update()
    {
        ResolveReferences();
        TakeBuiltSession();
        ReportDestroyedTargets();
        PrepareTargets();

        if (frameSource != null && frameSource.TryTakeFrame(out var frame))
        {
            if (running && session != null) Submit(frame);
            else Show(frame);
        }

        results.Clear();
        if (session != null)
            while (session.TryGetResult(out var r)) results.Add(r);
        if (results.Count > 0)
        {
            var newest = results[^1];
            trackedSet.TakePoses(newest);
            for (var i = 0; i < results.Count; i++)
            {
                trackedSet.Apply(results[i]);
                NotifyTargets();
            }
            Show(newest.Frame);
        }
        else
        {
            NotifyTargets();
        }
        PoseTrackedTargets();
    }

    private void ResolveReferences()
    {
        // A scene search is not for every frame; a missing camera is looked for again once a second.
        if (!IsAlive(frameSource) && Time.FrameCount >= nextSourceSearch)
        {
            frameSource = GetComponent<CameraFrameSource>() ?? GetComponentInParent<CameraFrameSource>() ?? FindObjectOfType<CameraFrameSource>();
            nextSourceSearch = Time.FrameCount + 30;
        }
        if (!IsAlive(arCamera)) arCamera = GetComponent<Camera>() ?? Camera.Main;
        if (!IsAlive(background) && arCamera != null) background = arCamera.GetComponent<CameraFrameBackground>();
    }

    private void Submit(CameraFrame frame)
    {
        try
        {
            session!.Submit(frame);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Image tracking stopped: {e.InnerException?.Message ?? e.Message}");
            failed = true;
            DropSession();
        }
    }

    private void DropSession()
    {
        session?.DisposeInBackground();
        session = null;
        trackedSet.Clear();
        NotifyTargets();
    }

    private void Show(CameraFrame frame)
    {
        CurrentFrame = frame;
        if (background != null) background.Present(frame, frameSource?.HorizontalFieldOfView ?? CameraIntrinsics.DefaultFieldOfViewDegrees, frameSource);
    }

    private void TakeBuiltSession()
    {
        var s = preparation.TakeBuilt(out var buildFailed);
        if (buildFailed) failed = true;
        if (s == null) return;
        if (!running || IsDestroyed)
        {
            s.DisposeInBackground();
            return;
        }
        if (session != null)
        {
            // The new worker starts with no card tracked; keep the tracked ones until it had time to see them.
            session.DisposeInBackground();
            trackedSet.HoldAll();
        }
        session = s;
    }

    private void ReportDestroyedTargets()
    {
        if (destroyedWhileTracked.Count == 0) return;
        var gone = destroyedWhileTracked.ToArray();
        destroyedWhileTracked.Clear();
        foreach (var t in gone) t.SetTracked(false);
    }

    private void PrepareTargets()
    {
        var ready = preparation.Collect(targets);
        if (!running || failed || !ready || frameSource == null) return;
        // The worker is prepared while the camera still opens.
        preparation.StartIfNeeded(session, frameSource.HorizontalFieldOfView, MaxTracked);
    }

    /// <summary>Brings every target's tracked flag in line with the tracker, raising found and lost.</summary>
    private void NotifyTargets()
    {
        var changes = false;
        for (var i = 0; i < targets.Count && !changes; i++) changes = targets[i].IsTracked != ShouldTrack(targets[i]);
        if (!changes) return;
        // Listeners may attach, detach or destroy targets, or stop the tracker, while they are told.
        foreach (var t in targets.ToArray())
        {
            if (t.IsDestroyed || !ReferenceEquals(t.Tracker, this)) continue;
            var now = ShouldTrack(t);
            if (t.IsTracked == now) continue;
            if (now && trackedSet.TryGetPose(t.TargetName, out var pose)) Pose(t, pose);
            t.SetTracked(now);
        }
    }

    private bool ShouldTrack(ImageTargetController t) => running && trackedSet.IsTracked(t.TargetName);

    private void PoseTrackedTargets()
    {
        if (arCamera == null) return;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.IsTracked && trackedSet.TryGetPose(t.TargetName, out var p)) Pose(t, p);
        }
    }

    private void Pose(ImageTargetController target, TargetPose pose)
    {
        if (arCamera == null || target.Data is not { } data) return;
        var (position, rotation) = CardPose.InViewSpace(pose);
        target.ApplyPose(arCamera.Transform, position, rotation, data.PhysicalWidth);
    }

    protected override void OnDestroy()
    {
        running = false;
        session?.DisposeInBackground();
        session = null;
        preparation.Abandon();
        foreach (var t in targets.ToArray()) t.Orphan();
        targets.Clear();
    }
}
