using System.Collections;
using System.Globalization;
using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// Turns a photo request into a picture of what one camera renders (the AR view, never the HUD), publishes
/// it for preview and saves it as a PNG file and into the gallery album. Resident for the whole run.
/// </summary>
public sealed class ScreenShotView : BaseView
{
    public const string TimeFormat = "yyyy-MM-dd_HH-mm-ss";

    /// <summary>Drawn into the picture only; hidden at all other times.</summary>
    public Canvas? WatermarkCanvas;

    private Camera? _screenCamera;

    public string screenShotText = string.Empty;

    /// <summary>Album name and file-name prefix.</summary>
    public string screenShotTitle = string.Empty;

    private Texture2D? _lastPhotoTexture;
    private string _lastPhotoPath = string.Empty;

    /// <summary>Folder of the photo files; empty takes the machine's photo folder.</summary>
    public string ANDROID_GALLARY_PATH = string.Empty;

    // Names given out in this run, so two captures in one second never share a file even before either is written.
    private static readonly HashSet<string> GivenNames = new(StringComparer.Ordinal);

    private Action<IEvent>? onTake;
    private Action? onSave;

    /// <summary>The local time of the names; tests set it to hold the clock in one second.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public string PhotoFolder => string.IsNullOrEmpty(ANDROID_GALLARY_PATH) ? MediaPlatform.Current.PhotoFolder : ANDROID_GALLARY_PATH;

    public void LoadView()
    {
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_TakeScreenshot), onTake ??= TakeScreenshotEvent);
        dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_SaveScreenshot), onSave ??= SavePhoto);
        ScreenshotModel.Text = screenShotText;
        ScreenshotModel.Title = screenShotTitle;
        if (WatermarkCanvas != null) WatermarkCanvas.SceneObject.SetActive(false);
    }

    public void RemoveView()
    {
        if (onTake != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_TakeScreenshot), onTake);
        if (onSave != null) dispatcher.RemoveListener(EventKey.Boxed(EventGlobal.E_SaveScreenshot), onSave);
    }

    public void TakeScreenshotEvent(IEvent evt)
    {
        var cam = evt?.data switch
        {
            Camera c => c,
            SceneObject o => o.GetComponent<Camera>(),
            _ => null,
        };
        if (!IsAlive(cam))
        {
            Log.Error("cam == null TakeScreenshotEvent");
            return;
        }
        TakeScreenShot(cam);
    }

    public void TakeScreenShot(Camera? cam)
    {
        if (!IsAlive(cam))
        {
            Log.Error("Cam == Null TakeScreenShot");
            return;
        }
        _screenCamera = cam;
        StartRoutine(CaptureScreenShot());
    }

    public string ScreenShotName() => string.Format(CultureInfo.InvariantCulture, "{0}{1}.png", screenShotTitle, Now().ToString(TimeFormat, CultureInfo.InvariantCulture));

    private IEnumerator CaptureScreenShot()
    {
        yield return WaitForFixedUpdate.Instance;
        var cam = _screenCamera;
        if (!IsAlive(cam)) yield break;
        if (WatermarkCanvas != null)
        {
            WatermarkCanvas.SceneObject.SetActive(true);
            WatermarkCanvas.WorldCamera = cam;
        }
        var width = Screen.Width;
        var height = Screen.Height;
        var rt = new RenderTexture(width, height, 24);
        var own = cam!.TargetTexture;
        cam.TargetTexture = rt;
        var image = new Texture2D(width, height, TextureFormat.RGB24, false);
        try
        {
            cam.Render();
            RenderTexture.Active = rt;
            image.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            image.Apply();
        }
        finally
        {
            cam.TargetTexture = own;
            RenderTexture.Active = null;
            rt.Release();
        }
        _lastPhotoTexture = image;
        _lastPhotoPath = NextPhotoPath();
        if (WatermarkCanvas != null) WatermarkCanvas.SceneObject.SetActive(false);
        yield return new WaitForSeconds(0.05f);
        ScreenshotModel.Photo = _lastPhotoTexture;
        ScreenshotModel.PhotoPath = _lastPhotoPath;
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_ScreenshotPreview), image);
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_SaveScreenshot));
    }

    // The names have one-second resolution; a second photo in the same second gets "_2", "_3"… instead of
    // replacing the first.
    private string NextPhotoPath()
    {
        string path;
        lock (GivenNames)
        {
            path = SafeFile.FirstFree(Path.Combine(PhotoFolder, ScreenShotName()), p => GivenNames.Contains(p) || File.Exists(p));
            GivenNames.Add(path);
        }
        return path;
    }

    /// <summary>Writes the last picture to its file and to the gallery album, again at every save request.</summary>
    public void SavePhoto()
    {
        if (_lastPhotoTexture == null)
        {
            Log.Warning("SavePhoto: no photo taken yet");
            return;
        }
        var bytes = _lastPhotoTexture.EncodeToPng();
        var failed = false;
        try
        {
            SafeFile.WriteAllBytes(_lastPhotoPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Error: could not write the photo {_lastPhotoPath}: {e.Message}");
            failed = true;
        }
        // The gallery copy keeps the file's own name, so two photos of one second stay two there too.
        if (Gallery.SaveImage(bytes, screenShotTitle, Path.GetFileName(_lastPhotoPath)) == null) failed = true;
        if (PermissionManager.PermissionStatus(Permission.READ_EXTERNAL_STORAGE) != PermissionRequestStatus.Allow)
            PermissionManager.RequestPermission(new PermissionData(Permission.READ_EXTERNAL_STORAGE));
        if (PermissionManager.PermissionStatus(Permission.WRITE_EXTERNAL_STORAGE) != PermissionRequestStatus.Allow)
            PermissionManager.RequestPermission(new PermissionData(Permission.WRITE_EXTERNAL_STORAGE));
        SaveImageToGallery(_lastPhotoTexture, ScreenShotName(), "Description");
        if (failed) Toasts.Show(ScreenRecordingManager.SaveFailedToast);
    }

    /// <summary>The media-store entry of a phone; a desktop's gallery is the album folder, so nothing more is inserted.</summary>
    public static string SaveImageToGallery(Texture2D image, string title, string description)
    {
        ArgumentNullException.ThrowIfNull(image);
        Log.Info($"Media store: nothing to insert on this platform for \"{title}\"");
        return string.Empty;
    }

    public Texture2D? GetLastPhotoTexture() => _lastPhotoTexture;

    public string GetLastPhotoPath() => _lastPhotoPath;

    internal static void ResetStatics()
    {
        lock (GivenNames) GivenNames.Clear();
        Now = () => DateTime.Now;
    }
}
