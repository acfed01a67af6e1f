/*
 * Builds image targets from a prefab and keeps their tracker, stage and content up to date through
 * dispatcher events. LoadView creates the targets first, then subscribes and asks for the tracker;
 * the answer reaches OnImageTrackerCreated, which hands it to the targets already there, while
 * later ones get it in CreateImageTarget. For two-stage targets, a found search card runs
 * SwitchToMainTarget, which rebuilds through CreateSpecialTargets and starts the routine that
 * later brings the search stage back. The found and lost callbacks steer that routine through
 * _isFounded.
 */
using System.Collections;
using CardSight.Engine;
using CardSight.Framework;
using CardSight.Tracking.Components;

namespace CardSight.App;

/// <summary>
/// Creates one image target per configured card and the two-stage special targets, and attaches them all to
/// the image tracker once it is known. A special target first looks for its search card; when that is seen it
/// switches to its main card, and goes back to the search card after the main card has gone
/// <see cref="RecreateTime"/> seconds in a row without being recognised.
/// </summary>
public sealed partial class EasyARMarkerTargetView : BaseView
{
    private const string TargetDataExtension = ".etd";

    public Template? imageTargetPrefab;

    public List<string> markersPaths = [];

    public List<SpecialTarget> SpecialTargets = [];

    public float RecreateTime = 3f;

    /// <summary>
    /// One flag for the special targets together: it holds whichever of their found or lost events
    /// came last, and the plain cards don't touch it.
    /// </summary>
    private bool _isFounded;

    private float _leftTime;

    public ImageTracker? imageTracker;

    private Action<IEvent>? onImageTrackerCreated;
    private Action? onClearARContent;

    public void LoadView()
    {
        foreach (var path in markersPaths) CreateImageTarget(path);
        CreateSpecialTargets(string.Empty);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_EasyARImageTrackerCreated), onImageTrackerCreated ??= OnImageTrackerCreated);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_ClearEasyARTargets), onClearARContent ??= OnClearARContent);
        // Sent after both listeners are in place, so that a tracker announced during this very
        // call is not missed.
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_EasyARGetImageTracker));
    }

    public void RemoveView()
    {
        if (onImageTrackerCreated != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_EasyARImageTrackerCreated), onImageTrackerCreated);
        if (onClearARContent != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_ClearEasyARTargets), onClearARContent);
    }

    public ImageTargetController? CreateImageTarget(string path)
    {
        if (imageTargetPrefab == null) return null;
        var instance = imageTargetPrefab.Instantiate(Transform);
        var controller = instance.GetComponent<ImageTargetController>();
        if (controller == null) return null;
        controller.SetTargetDataSource(path + TargetDataExtension, TargetDataPathKind.StreamingAssets);
        // Before the tracker is known the target is left without one, and OnImageTrackerCreated
        // supplies it later.
        if (IsAlive(imageTracker)) controller.Tracker = imageTracker;
        return controller;
    }

    public void OnImageTrackerCreated(IEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        // An event without data leaves the current tracker alone; data of another type, or a
        // destroyed tracker, clears the field while existing targets keep what they had.
        if (evt.data == null) return;
        imageTracker = evt.data as ImageTracker;
        if (!IsAlive(imageTracker))
        {
            imageTracker = null;
            return;
        }
        foreach (var controller in GetComponentsInChildren<ImageTargetController>(includeInactive: true))
            controller.Tracker = imageTracker;
    }

    public void OnClearARContent()
    {
        foreach (var controller in GetComponentsInChildren<ImageTargetController>(includeInactive: true))
        {
            var t = controller.Transform;
            // Counts down so that the remaining indexes stay valid even if a child leaves the list
            // at once; the target itself stays.
            for (var i = t.ChildCount - 1; i >= 0; i--) Destroy(t.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Puts each special target in one of its two stages. The argument is a search card's name, not
    /// a main card's: "box_boy_find" moves the target with that FindMarkerName on to "box_boy",
    /// while the others go back to searching, as all do for a name that matches none. A target
    /// already in the wanted stage is kept, so repeated calls don't subscribe its handlers twice.
    /// </summary>
    public void CreateSpecialTargets(string mainTarget)
    {
        foreach (var st in SpecialTargets)
        {
            if (mainTarget == st.FindMarkerName)
            {
                DestroyTarget(ref st.FindImageTarget);
                if (st.MainImageTarget == null)
                {
                    st.MainImageTarget = CreateImageTarget(st.MainMarkerName);
                    if (st.MainImageTarget != null)
                    {
                        st.MainImageTarget.TargetFound += OnFound;
                        st.MainImageTarget.TargetLost += OnLost;
                    }
                }
            }
            else
            {
                DestroyTarget(ref st.MainImageTarget);
                if (st.FindImageTarget == null)
                {
                    st.FindImageTarget = CreateImageTarget(st.FindMarkerName);
                    if (st.FindImageTarget != null)
                    {
                        var special = st;
                        // Subscribed before OnFound, so the switch runs first and _isFounded ends
                        // up true for this sighting.
                        st.FindImageTarget.TargetFound += () => SwitchToMainTarget(special);
                        st.FindImageTarget.TargetFound += OnFound;
                        st.FindImageTarget.TargetLost += OnLost;
                    }
                }
            }
        }
    }

    private static void DestroyTarget(ref ImageTargetController? target)
    {
        if (target != null && IsAlive(target.SceneObject)) Destroy(target.SceneObject);
        // Cleared right away, so that CreateSpecialTargets sees an empty slot without waiting for
        // the object to be gone.
        target = null;
    }

    private void SwitchToMainTarget(SpecialTarget st)
    {
        CreateSpecialTargets(st.FindMarkerName);
        StartRoutine(WaitAndRestartTargets());
    }

    private void OnFound() => _isFounded = true;

    private void OnLost() => _isFounded = false;

    private IEnumerator WaitAndRestartTargets()
    {
        _leftTime = 0f;
        while (true)
        {
            if (_isFounded) _leftTime = 0f;
            else _leftTime += Time.DeltaTime;
            // With a limit of 3 and frames of 0.5 s, the sixth unrecognised frame in a row reaches
            // 3.0 and restarts the search.
            if (!(_leftTime < RecreateTime))
            {
                CreateSpecialTargets(string.Empty);
                yield break;
            }
            yield return null;
        }
    }
}
