/*
 * Drives one recording through the recorder plug-in and copies the result into a gallery folder.
 * Awake passes size, rates and cache folder to the plug-in; callers then go through
 * PrepareRecorder, StartRecording and StopRecording in that order, and stopping also begins the
 * save. Preparing and saving each check a permission first and continue from a callback when it
 * has to be asked for. The save runs as a routine that waits for the cache file, copies it and
 * announces the copy.
 */
using System.Collections;
using System.Globalization;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The second recorder: drives the recorder plug-in instead of the engine's recorder directly, and copies the
/// finished file into the camera folder as "Video_" and the time. Its set-up only configures the plug-in; a
/// recording starts only when asked.
/// </summary>
public sealed class Capture : Behaviour
{
    public const int SCREEN_HEIGHT = 720;
    public const string MicrophoneToast = "Need microphone to record voice";
    public const string StorageToast = "Need WRITE_EXTERNAL_STORAGE to save video";

    /// <summary>
    /// Must agree with the file name Awake puts into cacheFilePath, because the save routine looks
    /// for the recording there.
    /// </summary>
    public string VIDEO_NAME = "record.mp4";

    /// <summary>Folder the finished video is copied to; empty takes the gallery's video album.</summary>
    public string ANDROID_GALLARY_PATH = string.Empty;

    private IRecorderPlugin? androidRecorder;
    private string cacheFilePath = string.Empty;
    private string cacheFilePath2 = string.Empty;

    /// <summary>The local time of the names; tests hold it still.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public string CacheFilePath => cacheFilePath;

    public string CameraFolder => string.IsNullOrEmpty(ANDROID_GALLARY_PATH)
        ? MediaPlatform.Current.VideosFolder(ScreenRecordingManager.GalleryName ?? string.Empty)
        : ANDROID_GALLARY_PATH;

    /// <summary>
    /// Fetches the plug-in on first use, so calls made before Awake work too; OnDestroy reads the
    /// field directly and so never fetches one just to clean it up.
    /// </summary>
    private IRecorderPlugin Plugin => androidRecorder ??= AndroidPermissionsManager.Plugin;

    /// <summary>The plug-in's video size: the short side at most 720, the aspect ratio kept.</summary>
    public static (int Width, int Height) VideoSize(int w, int h)
    {
        // The long product cannot overflow, and the division drops the fraction: 1080×2340 gives
        // 720×1560, and 1366×768 takes the next line to 1280×720. A square screen counts as
        // landscape.
        if (w < h && w > SCREEN_HEIGHT) return (SCREEN_HEIGHT, (int)((long)h * SCREEN_HEIGHT / w));
        if (w >= h && h > SCREEN_HEIGHT) return ((int)((long)w * SCREEN_HEIGHT / h), SCREEN_HEIGHT);
        return (w, h);
    }

    /// <summary>"Video_" and the local time, the numbers without leading zeros.</summary>
    public static string VideoFileName(DateTime t) => string.Create(CultureInfo.InvariantCulture, $"Video_{t.Year}_{t.Month}_{t.Day}_{t.Hour}_{t.Minute}_{t.Second}.mp4");

    protected override void Awake()
    {
        var data = Application.PersistentDataPath;
        cacheFilePath = Path.Combine(data, "record.mp4");
        cacheFilePath2 = cacheFilePath + ".mp4";
        DontDestroyOnLoad(SceneObject);
        androidRecorder = AndroidPermissionsManager.Plugin;
        var (w, h) = VideoSize(Screen.Width, Screen.Height);
        Plugin.setupVideo(w, h, 2500000, 30);
        Plugin.setFileCachePath(data);
        // The desktop plug-in only logs this receiver; the save is started by StopRecording
        // itself.
        Plugin.setCallback("AndroidUtils", "SaveVideoToGallery");
    }

    protected override void OnDestroy() => androidRecorder?.cleanUpRecorder();

    public void PrepareRecorder()
    {
        if (PermissionManager.PermissionStatus(Permission.RECORD_AUDIO) == PermissionRequestStatus.Allow)
        {
            Prepare();
            return;
        }
        // Prepare runs only once consent is given; both other callbacks show the same toast and
        // leave the recorder unprepared, in which state the desktop plug-in refuses to start.
        PermissionManager.RequestPermission(new PermissionData(Permission.RECORD_AUDIO, Prepare, () => ShowToast(MicrophoneToast), () => ShowToast(MicrophoneToast)));
    }

    private void Prepare()
    {
        // The plug-in's cache file of an earlier recording would otherwise be copied as this one.
        SafeFile.TryDelete(cacheFilePath);
        SafeFile.TryDelete(cacheFilePath2);
        Plugin.setFileName(VIDEO_NAME);
        Plugin.prepareRecorder();
    }

    public void StartRecording() => Plugin.startRecording();

    public void StopRecording()
    {
        // The desktop plug-in returns while its file is still being finished, which is why the
        // save has to wait for the file.
        Plugin.stopRecording();
        SaveVideoToGallery();
    }

    public void SaveVideoToGallery()
    {
        if (PermissionManager.PermissionStatus(Permission.WRITE_EXTERNAL_STORAGE) == PermissionRequestStatus.Allow)
        {
            StartSave();
            return;
        }
        PermissionManager.RequestPermission(new PermissionData(Permission.WRITE_EXTERNAL_STORAGE, StartSave, () => ShowToast(StorageToast), () => ShowToast(StorageToast)));
    }

    private void StartSave()
    {
        // This may run as a late permission answer, when the component is already destroyed or
        // inactive and can no longer run a routine.
        if (IsAlive(this) && SceneObject.ActiveInHierarchy) StartRoutine(_SaveVideoToGallery());
    }

    private IEnumerator _SaveVideoToGallery()
    {
        yield return new WaitForSeconds(1f);
        // These requests carry no callbacks, and the routine goes on without waiting for an
        // answer.
        if (PermissionManager.PermissionStatus(Permission.WRITE_EXTERNAL_STORAGE) != PermissionRequestStatus.Allow)
            PermissionManager.RequestPermission(new PermissionData(Permission.WRITE_EXTERNAL_STORAGE));
        if (PermissionManager.PermissionStatus(Permission.READ_EXTERNAL_STORAGE) != PermissionRequestStatus.Allow)
            PermissionManager.RequestPermission(new PermissionData(Permission.READ_EXTERNAL_STORAGE));
        // Taken before the wait, so the name does not depend on how long the file takes to appear.
        var name = VideoFileName(Now());
        while (!File.Exists(cacheFilePath) && !File.Exists(cacheFilePath2)) yield return null;
        var target = Path.Combine(CameraFolder, name);
        try
        {
            SafeFile.Copy(File.Exists(cacheFilePath) ? cacheFilePath : cacheFilePath2, target, overwrite: false);
            Log.Info("Copy: " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Capture: could not copy the video to {target}: {e.Message}");
            yield break;
        }
        // C# allows no yield return inside a try that has a catch, so the remaining steps stand
        // after it and are reached only when the copy succeeded.
        yield return null;
        RefreshGallery(target);
        MainContextView.DispatchStrangeEvent(EventKey.Boxed(EventGlobal.E_VideoSaved), target);
    }

    public static void RefreshGallery(string path) => AndroidPermissionsManager.Plugin.refreshGallery(path);

    public static void OpenGallery() => AndroidPermissionsManager.Plugin.openGallery();

    public static void ShowToast(string message) => Toasts.Show(message);
}
