using System.Numerics;
using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// One printed card the application wants to see: where its target data comes from, the tracker it belongs
/// to, and whether the card is tracked now. While it is tracked its tracker poses this object on the card
/// every frame, relative to the AR camera, scaled so that one unit is the card's printed width (the card
/// spans x in -0.5..0.5, its top is +y, its printed face looks along -z). With <see cref="HideWhenNotTracked"/>
/// the children of this object (the content placed on the card) are deactivated while the card is not
/// tracked; the object itself stays active so that its components keep hearing found and lost.
/// </summary>
public sealed class ImageTargetController : Behaviour
{
    /// <summary>Target data file, rooted as <see cref="PathKind"/> says; a template may preset it.</summary>
    public string TargetDataPath = string.Empty;

    public TargetDataPathKind PathKind = TargetDataPathKind.StreamingAssets;

    /// <summary>A setting of the target's template: hide what is placed on the card while it is not tracked.</summary>
    public bool HideWhenNotTracked;

    private readonly List<SceneObject> hiddenChildren = [];
    private ImageTracker? tracker;
    private Task<TargetData>? loading;
    private string? requestedPath;
    private bool reportedFailure;

    /// <summary>Raised on the frame thread when the card is recognised.</summary>
    public event Action? TargetFound;

    /// <summary>Raised on the frame thread when the card is no longer tracked (also when its tracker stops or it leaves the tracker).</summary>
    public event Action? TargetLost;

    public bool IsTracked { get; private set; }

    /// <summary>The target's name as stored in its target data; empty until the data has been read.</summary>
    public string TargetName => Data?.Name ?? string.Empty;

    /// <summary>The file the data source names, or null when no source is set.</summary>
    public string? ResolvedPath { get; private set; }

    /// <summary>The tracker this target is attached to; setting it attaches, null detaches.</summary>
    public ImageTracker? Tracker
    {
        get => tracker;
        set
        {
            if (ReferenceEquals(tracker, value)) return;
            var old = tracker;
            tracker = null;
            old?.Detach(this);
            if (IsDestroyed) return;
            tracker = EngineObject.IsAlive(value) ? value : null;
            tracker?.Attach(this);
        }
    }

    /// <summary>The loaded target data, once read without error.</summary>
    internal TargetData? Data => loading is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>True once the data source has been read, successfully or not.</summary>
    internal bool DataSettled => loading == null || loading.IsCompleted;

    public void SetTargetDataSource(string path, TargetDataPathKind kind)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path == TargetDataPath && kind == PathKind && loading != null) return;
        // Another card now: the one tracked so far is lost to this target.
        SetTracked(false);
        TargetDataPath = path;
        PathKind = kind;
        StartLoading();
    }

    protected override void Awake()
    {
        if (TargetDataPath.Length > 0) StartLoading();
    }

    private void StartLoading()
    {
        if (requestedPath == TargetDataPath + "|" + PathKind && loading != null) return;
        requestedPath = TargetDataPath + "|" + PathKind;
        reportedFailure = false;
        ResolvedPath = null;
        if (TargetDataPath.Length == 0)
        {
            loading = null;
            return;
        }
        try
        {
            ResolvedPath = Resolve(TargetDataPath, PathKind);
            loading = TargetDataCache.Load(ResolvedPath);
        }
        catch (TargetDataException e)
        {
            loading = Task.FromException<TargetData>(e);
        }
    }

    private static string Resolve(string path, TargetDataPathKind kind)
    {
        if (kind == TargetDataPathKind.Absolute) return Path.GetFullPath(path);
        if (Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
            throw new TargetDataException($"target data path '{path}' must stay inside the streaming-assets folder");
        return Path.GetFullPath(Path.Combine(AssetFolders.StreamingAssets, path));
    }

    /// <summary>Logs, once per source, why the data could not be read; true while it is readable or still loading.</summary>
    internal bool CheckData()
    {
        if (loading is not { IsFaulted: true } failed) return true;
        if (!reportedFailure)
        {
            reportedFailure = true;
            var e = failed.Exception!.InnerException ?? failed.Exception;
            Log.Error($"Image target {Name}: target data '{TargetDataPath}' cannot be used: {e.Message}");
        }
        return false;
    }

    /// <summary>Changes the tracked state and tells the listeners; called by the tracker (and by tests).</summary>
    internal void SetTracked(bool tracked)
    {
        if (IsTracked == tracked) return;
        IsTracked = tracked;
        if (HideWhenNotTracked && !IsDestroyed)
        {
            if (tracked) ShowChildren();
            else HideChildren();
        }
        Raise(tracked ? TargetFound : TargetLost);
    }

    private void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
#pragma warning disable CA1031 // one faulty listener must not keep the others, or the other cards, from hearing it
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e, $"{(IsTracked ? "found" : "lost")} listener of image target {Name}");
            }
        }
    }

    /// <summary>Places this object on the card: pose in the camera's view space (x right, y up, z forward).</summary>
    internal void ApplyPose(Transform camera, Vector3 position, Quaternion rotation, float physicalWidth)
    {
        var t = Transform;
        t.Position = camera.Position + Vector3.Transform(position, camera.Rotation);
        t.Rotation = camera.Rotation * rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(physicalWidth / NonZero(parentScale.X), physicalWidth / NonZero(parentScale.Y), physicalWidth / NonZero(parentScale.Z));
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;

    protected override void Start()
    {
        if (HideWhenNotTracked && !IsTracked) HideChildren();
    }

    protected override void LateUpdate()
    {
        // Content placed on a card that is not tracked would show at a stale place.
        if (HideWhenNotTracked && !IsTracked) HideChildren();
    }

    private void HideChildren()
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            child.SetActive(false);
            hiddenChildren.Add(child);
        }
    }

    private void ShowChildren()
    {
        foreach (var child in hiddenChildren)
            if (EngineObject.IsAlive(child) && child.Transform.Parent == Transform) child.SetActive(true);
        hiddenChildren.Clear();
    }

    /// <summary>The tracker itself went away: no card can be tracked, and nobody is told (the session is over).</summary>
    internal void Orphan()
    {
        tracker = null;
        IsTracked = false;
    }

    protected override void OnDestroy()
    {
        // The tracker reports a card that was tracked when it was destroyed as lost on its next frame.
        tracker?.Forget(this);
        tracker = null;
    }
}
