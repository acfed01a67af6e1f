using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// The desktop's recorder plug-in. Permissions: a consent per permission kept in the settings store
/// ("permission_" + name: "allow", "deny" or "never"); the camera and the microphone start not asked (read as
/// refused, may ask), storage is always granted (a desktop has no such permission), and the camera needs no
/// consent when the picture is not a camera device's. A request shows the consent dialog in the window and
/// answers on another thread. The recorder records what the main camera renders, with the application's sound,
/// through the engine's recorder, and writes its file when stopped.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Lives for the process; its inputs are released when a recording stops or is cleaned up.")]
public sealed class RecorderPluginStandIn : IRecorderPlugin
{
    public const string KeyPrefix = "permission_";
    public const string Allowed = "allow";
    public const string Refused = "deny";
    public const string Never = "never";
    private const string Prefix = "android.permission.";

    public static readonly RecorderPluginStandIn Instance = new();

    private AndroidPermissionCallback? callback;
    private string cacheFolder = string.Empty;
    private string fileName = "record.mp4";
    private int width = 720;
    private int height = 1280;
    private int bitRate = 2500000;
    private int frameRate = 30;
    private bool prepared;
    private VideoRecorder? recorder;
    private CameraFeed? cameraFeed;
    private SoundFeed? soundFeed;

    /// <summary>The size the recorder was set up for.</summary>
    public (int Width, int Height, int BitRate, int FrameRate) Setup => (width, height, bitRate, frameRate);

    /// <summary>The last finish of a recording, for whoever waits for the file.</summary>
    public Task<string>? Finishing { get; private set; }

    public static string KeyOf(Permission permission) => KeyPrefix + permission;

    private static bool NeedsConsent(Permission p) => p switch
    {
        Permission.CAMERA => MediaPlatform.Current.CameraIsDevice,
        Permission.READ_EXTERNAL_STORAGE or Permission.WRITE_EXTERNAL_STORAGE => false,
        _ => true,
    };

    private static Permission? Parse(string permission) =>
        permission.StartsWith(Prefix, StringComparison.Ordinal) && Enum.TryParse<Permission>(permission[Prefix.Length..], out var p) && Enum.IsDefined(p) ? p : null;

    public int getPermissionState(string permission)
    {
        if (Parse(permission) is not { } p) return 0;
        if (!NeedsConsent(p)) return 1;
        if (p == Permission.CAMERA && MediaPlatform.Current.CameraNames.Count == 0) return 0;
        return Settings.GetString(KeyOf(p), string.Empty) switch
        {
            Allowed => 1,
            Never => -1,
            _ => 0,
        };
    }

    public void requestPermission(string permission, int requestCode)
    {
        var state = getPermissionState(permission);
        var p = Parse(permission);
        // Granted, refused for good, not ours to ask, or no camera to consent to: answered without a dialog.
        if (state != 0 || p == null || (p == Permission.CAMERA && MediaPlatform.Current.CameraNames.Count == 0))
        {
            Answer(requestCode, state);
            return;
        }
        UIPermissionConsentView.Ask(p.Value, choice =>
        {
            Settings.SetString(KeyOf(p.Value), choice switch { 1 => Allowed, -1 => Never, _ => Refused });
            Settings.Save();
            Answer(requestCode, choice);
        });
    }

    // As a phone's permission dialog does, the answer comes from another thread.
    private void Answer(int requestCode, int state)
    {
        var cb = callback;
        if (cb == null)
        {
            Log.Warning($"Permission answer {state} for request {requestCode} has no callback to go to");
            return;
        }
        _ = Task.Run(() => cb.OnRequestPermissionsResult(requestCode, state));
    }

    public void initPermissionCallback(AndroidPermissionCallback callback) => this.callback = callback;

    /// <summary>Forgets a "never ask again" (and any other answer) for one permission, from the settings screen.</summary>
    public static void ResetConsent(Permission permission)
    {
        Settings.DeleteKey(KeyOf(permission));
        Settings.Save();
    }

    public static void ResetAllConsents()
    {
        foreach (var p in Enum.GetValues<Permission>()) Settings.DeleteKey(KeyOf(p));
        Settings.Save();
    }

    public void setupVideo(int width, int height, int bitRate, int frameRate)
    {
        this.width = width;
        this.height = height;
        this.bitRate = bitRate;
        this.frameRate = frameRate;
    }

    public void setFileCachePath(string folder) => cacheFolder = folder;

    public void setCallback(string receiver, string method) => Log.Info($"Recorder completion goes to {receiver}.{method}");

    public void setFileName(string name) => fileName = MediaPlatform.SafeName(name);

    public void prepareRecorder() => prepared = true;

    public void startRecording()
    {
        if (!prepared || recorder != null)
        {
            Log.Warning(recorder != null ? "The plug-in recorder is already recording" : "The plug-in recorder was not prepared");
            return;
        }
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host is running");
        var cam = Camera.Main ?? throw new InvalidOperationException("no main camera to record");
        var path = Path.Combine(cacheFolder, fileName);
        recorder = VideoRecorder.Start(path, new VideoRecorderOptions
        {
            Width = width,
            Height = height,
            FrameRate = frameRate,
            BitRate = bitRate,
            AudioChannels = 2,
            Clock = new StopwatchClock(),
            Encoder = ScreenRecordingManager.Encoder,
        });
        cameraFeed = new CameraFeed(recorder, host, [cam]);
        soundFeed = new SoundFeed(recorder, host.Audio);
        prepared = false;
    }

    public void stopRecording()
    {
        if (recorder == null) return;
        soundFeed?.Dispose();
        cameraFeed?.Dispose();
        var r = recorder;
        recorder = null;
        Finishing = r.StopAsync();
        Finishing.ContinueWith(t => Log.Error($"The plug-in recorder could not finish {r.Path}: {t.Exception?.GetBaseException().Message}"), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public void cleanUpRecorder()
    {
        soundFeed?.Dispose();
        cameraFeed?.Dispose();
        var r = recorder;
        recorder = null;
        prepared = false;
        if (r != null) _ = r.CancelAsync();
    }

    public void refreshGallery(string path) => Log.Info($"Gallery refreshed for {path}");

    public void openGallery()
    {
        var folder = MediaPlatform.Current.VideosFolder(ScreenRecordingManager.GalleryName ?? string.Empty);
        Directory.CreateDirectory(folder);
        MediaPlatform.Current.OpenFolder(folder);
    }

    /// <summary>Back to a plug-in that was never called (between runs in one process).</summary>
    public void Reset()
    {
        cleanUpRecorder();
        callback = null;
        Finishing = null;
        cacheFolder = string.Empty;
        fileName = "record.mp4";
        (width, height, bitRate, frameRate) = (720, 1280, 2500000, 30);
    }
}
