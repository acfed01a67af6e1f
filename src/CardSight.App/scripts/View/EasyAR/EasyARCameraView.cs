/*
 * LoadView finds the tracker and camera source among the children, subscribes to three requests
 * and announces the tracker; RemoveView drops the subscriptions. Requests and answers travel
 * through the dispatcher, so other code can get or control the tracker without knowing this view.
 */
using CardSight.Tracking.Components;

namespace CardSight.App;

/// <summary>The AR session: holds the image tracker, hands it to whoever asks, and starts and stops it on request.</summary>
public sealed class EasyARCameraView : BaseView
{
    public ImageTracker? imageTracker;

    private CameraFrameSource? _cameraDeviceFrameSource;
    private Action? onGetImageTracker;
    private Action? onStartImageTracker;
    private Action? onStopImageTracker;

    /// <summary>The camera frame source of the session, once the view has loaded.</summary>
    public CameraFrameSource? CameraDeviceFrameSource => _cameraDeviceFrameSource;

    public void LoadView()
    {
        // A live tracker that is already assigned is kept; otherwise inactive children are
        // searched too.
        if (!IsAlive(imageTracker)) imageTracker = GetComponentInChildren<ImageTracker>(includeInactive: true);
        _cameraDeviceFrameSource = GetComponentInChildren<CameraFrameSource>(includeInactive: true);
        // Handlers are stored in fields so that RemoveView can pass the same delegates, and a
        // repeated load reuses them.
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_EasyARGetImageTracker), onGetImageTracker ??= AnnounceImageTracker);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StartImageTracker), onStartImageTracker ??= StartImageTracker);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_StopImageTracker), onStopImageTracker ??= StopImageTracker);
        // Sent unasked for listeners that were waiting before the view loaded; later ones can
        // request it.
        AnnounceImageTracker();
    }

    public void RemoveView()
    {
        // A null field means LoadView has not subscribed this handler.
        if (onGetImageTracker != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_EasyARGetImageTracker), onGetImageTracker);
        if (onStartImageTracker != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_StartImageTracker), onStartImageTracker);
        if (onStopImageTracker != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_StopImageTracker), onStopImageTracker);
    }

    /// <summary>
    /// Sends null when there is no live tracker, so receivers learn that none is available.
    /// </summary>
    private void AnnounceImageTracker() =>
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_EasyARImageTrackerCreated), IsAlive(imageTracker) ? imageTracker : null);

    private void StartImageTracker()
    {
        if (IsAlive(imageTracker)) imageTracker!.StartTracking();
    }

    private void StopImageTracker()
    {
        if (IsAlive(imageTracker)) imageTracker!.StopTracking();
    }
}
