using System.Diagnostics;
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
    /// <summary>
    /// When the worker is rebuilt for new targets, a card the old worker tracked stays tracked for this many results
    /// of the new one while it looks for the card again, so that adding a card never makes the others flicker.
    /// </summary>
    private const int HeldResultsAfterRebuild = 5;

    /// <summary>How long the tracker waits for every attached target's data before it starts without the slow ones.</summary>
    private static readonly TimeSpan DataWait = TimeSpan.FromSeconds(3);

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
    private readonly List<ImageTargetController> scratch = [];
    private readonly List<ImageTargetController> destroyedWhileTracked = [];
    private readonly List<TrackingResult> results = [];
    private readonly Dictionary<string, TargetData> known = new(StringComparer.Ordinal);
    private readonly HashSet<string> tracked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TargetPose> poses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private readonly Stopwatch dataWait = new();
    private TrackingSession? session;
    private Task<TrackingSession>? building;
    private bool running;
    private bool failed;
    private int nextSourceSearch;
    private bool targetsForgotten;

    public bool IsRunning => running;

    /// <summary>The attached targets, in the order they were attached.</summary>
    public IReadOnlyList<ImageTargetController> Targets => targets;

    /// <summary>The camera frame whose poses are applied now (and which the background shows), if any.</summary>
    public CameraFrame? CurrentFrame { get; private set; }

    /// <summary>Number of targets the worker looks for now (0 until it has been prepared).</summary>
    public int PreparedTargets => session?.TargetCount ?? 0;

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
        session?.DisposeInBackground();
        session = null;
        tracked.Clear();
        held.Clear();
        NotifyTargets();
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
    /// it. A target that leaves the tracker keeps its data here (a special target comes back within seconds);
    /// a card the user deleted does not come back.
    /// </summary>
    public void ForgetTargetData(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!known.Remove(name)) return;
        // A card added in the same breath would leave the count as it was.
        targetsForgotten = true;
        warnedNames.Remove(name);
        tracked.Remove(name);
        held.Remove(name);
        poses.Remove(name);
        NotifyTargets();
    }

    /// <summary>The target names whose data the worker is (or will be) prepared with.</summary>
    internal IReadOnlyCollection<string> KnownTargetNames => known.Keys;

    /// <summary>
    /// Makes the tracker believe a card is (or is no longer) in view, posed a little in front of the camera, as if
    /// the worker had reported it: tests of what the application does with recognition use it without a camera.
    /// </summary>
    internal void ReportTracked(string name, bool isTracked)
    {
        if (isTracked)
        {
            tracked.Add(name);
            poses[name] = new TargetPose(name, -1, [], [], new System.Numerics.Quaternion(1, 0, 0, 0), new System.Numerics.Vector3(0, 0, 0.25f));
        }
        else
        {
            tracked.Remove(name);
        }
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
            var newestPoses = newest.Poses;
            for (var i = 0; i < newestPoses.Count; i++) poses[newestPoses[i].Name] = newestPoses[i];
            for (var i = 0; i < results.Count; i++) UpdateTrackedNames(results[i]);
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
            session!.DisposeInBackground();
            session = null;
            tracked.Clear();
            held.Clear();
            NotifyTargets();
        }
    }

    private void Show(CameraFrame frame)
    {
        CurrentFrame = frame;
        if (background != null) background.Present(frame, frameSource?.HorizontalFieldOfView ?? CameraIntrinsics.DefaultFieldOfViewDegrees, frameSource);
    }

    private void TakeBuiltSession()
    {
        if (building is not { IsCompleted: true } b) return;
        building = null;
        if (!b.IsCompletedSuccessfully)
        {
            Log.Error($"Image tracker: the targets could not be prepared: {b.Exception?.InnerException?.Message}");
            failed = true;
            return;
        }
        var s = b.Result;
        if (!running || IsDestroyed)
        {
            s.DisposeInBackground();
            return;
        }
        if (session != null)
        {
            // The new worker starts with no card tracked; keep the tracked ones until it had time to see them.
            session.DisposeInBackground();
            foreach (var name in tracked) held[name] = HeldResultsAfterRebuild;
        }
        session = s;
    }

    private void ReportDestroyedTargets()
    {
        if (destroyedWhileTracked.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(destroyedWhileTracked);
        destroyedWhileTracked.Clear();
        foreach (var t in scratch) t.SetTracked(false);
    }

    private void PrepareTargets()
    {
        var settled = true;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.CheckData()) continue;
            if (!t.DataSettled)
            {
                settled = false;
                continue;
            }
            if (t.Data is { } d && !known.TryAdd(d.Name, d) && !ReferenceEquals(known[d.Name], d) && warnedNames.Add(d.Name))
                Log.Warning($"Image tracker: two target data files are named '{d.Name}'; {t.ResolvedPath} is not used, the first one is");
        }
        if (!settled && !dataWait.IsRunning) dataWait.Restart();
        if (settled) dataWait.Reset();
        var ready = settled || dataWait.Elapsed > DataWait;
        if (!running || failed || building != null || !ready || known.Count == 0 || frameSource == null) return;
        // The worker is prepared while the camera still opens; a camera that turns out to have other optics
        // than assumed gets a worker of its own.
        var fov = frameSource.HorizontalFieldOfView;
        if (session != null && !targetsForgotten && session.TargetCount == known.Count && Math.Abs(session.FieldOfView - fov) < 1e-6) return;
        targetsForgotten = false;
        building = TrackingSession.BuildAsync(known.Values.ToList(), new TrackerOptions
        {
            FieldOfViewDegrees = fov,
            MaxTracked = Math.Max(1, MaxTracked),
        });
        TrackingWorkers.Add(building);
    }

    private void UpdateTrackedNames(TrackingResult result)
    {
        tracked.Clear();
        var found = result.Poses;
        for (var i = 0; i < found.Count; i++)
        {
            tracked.Add(found[i].Name);
            held.Remove(found[i].Name);
        }
        if (held.Count > 0)
        {
            foreach (var name in held.Keys.ToList())
            {
                var left = held[name] - 1;
                if (left <= 0) held.Remove(name);
                else
                {
                    held[name] = left;
                    tracked.Add(name);
                }
            }
        }
        NotifyTargets();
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
            if (now) Pose(t, poses[t.TargetName]);
            t.SetTracked(now);
        }
    }

    private bool ShouldTrack(ImageTargetController t)
    {
        var name = t.TargetName;
        return running && name.Length > 0 && tracked.Contains(name) && poses.ContainsKey(name);
    }

    private void PoseTrackedTargets()
    {
        if (arCamera == null) return;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.IsTracked && poses.TryGetValue(t.TargetName, out var p)) Pose(t, p);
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
        if (building != null)
            TrackingWorkers.Add(building.ContinueWith(t => t.Result.DisposeInBackground(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default));
        building = null;
        foreach (var t in targets.ToArray()) t.Orphan();
        targets.Clear();
    }
}
