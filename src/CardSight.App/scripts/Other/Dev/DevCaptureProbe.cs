using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// A developer's trigger for the capture screens and the recorder, for scripted runs without the HUD:
/// from frame <see cref="StartFrame"/> it records for <see cref="Seconds"/> ("record"), takes a photo and shows
/// it in the share popup ("photo"), asks for the camera ("consent"), opens the share sheet ("share"), a
/// permission screen ("request", "deny") or a toast ("toast").
/// </summary>
public sealed class DevCaptureProbe : Behaviour
{
    public string Action = "record";
    public int StartFrame = 30;
    public float Seconds = 3f;

    private int frames;
    private double stopAt = double.MaxValue;
    private bool done;

    protected override void Update()
    {
        frames++;
        if (Time.UnscaledTimeAsDouble >= stopAt)
        {
            stopAt = double.MaxValue;
            Log.Info("DevCaptureProbe: stop");
            MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_StopVideoCapture));
        }
        if (done || frames < StartFrame) return;
        done = true;
        Log.Info("DevCaptureProbe: " + Action);
        switch (Action)
        {
            case "record":
                MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_StartVideoCapture));
                stopAt = Time.UnscaledTimeAsDouble + Seconds;
                break;
            case "photo":
                MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_TakeScreenshot), MainContextView.getCamera());
                StartRoutine(OpenLater(UIScreenResourcePath.UISharePopUp, null));
                break;
            case "consent":
                PermissionManager.RequestPermission(new PermissionData(Permission.CAMERA));
                break;
            case "consent-microphone":
                PermissionManager.RequestPermission(new PermissionData(Permission.RECORD_AUDIO));
                break;
            case "share":
                ShareSheet.Share(string.IsNullOrEmpty(ScreenshotModel.PhotoPath) ? ["/tmp/photo.png"] : [ScreenshotModel.PhotoPath], ScreenshotModel.Text);
                break;
            case "request":
                Open(UIScreenResourcePath.UIRequestPermission, new RequestPermissionModel(Permission.CAMERA, null, null, null));
                break;
            case "deny":
                Open(UIScreenResourcePath.UIPermissionDeny, new RequestPermissionModel(Permission.RECORD_AUDIO, null, null, null));
                break;
            case "toast":
                Toasts.Show(ScreenRecordingManager.SavedToast);
                break;
            default:
                Log.Error($"DevCaptureProbe: no action \"{Action}\"");
                break;
        }
    }

    private static System.Collections.IEnumerator OpenLater(string path, object? data)
    {
        yield return new WaitForSeconds(0.5f);
        Open(path, data);
    }

    private static void Open(string path, object? data) =>
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(path, data));
}
